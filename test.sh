#!/usr/bin/env bash
# Runs every test: installs what the window tests need when it is missing (.ci/install-deps.sh), builds,
# then runs the xunit suite (the window smoke test starts its own Xvfb).
set -euo pipefail
cd "$(dirname "$0")"
bash .ci/install-deps.sh
dotnet test Zelkor.sln -c Release -nologo "$@"
