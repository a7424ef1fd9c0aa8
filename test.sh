#!/usr/bin/env bash
# Runs every test: builds, then runs the xunit suite (the window smoke test starts its own Xvfb).
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Zelkor.sln -c Release -nologo "$@"
