#!/usr/bin/env bash
# Installs what the window tests need and a fresh machine lacks: a virtual screen (xvfb), window
# control (xdotool), the fonts the window draws with (fonts-dejavu-core) and the sound library
# (libasound2), and PostgreSQL's server binaries for the server's storage suite, which starts a throwaway
# cluster of its own (postgresql). Installs with apt-get when it runs as root (or with sudo that asks no password);
# otherwise it names what is missing and fails, since the window tests would fail without it.
set -euo pipefail

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || [ -n "${ZELKOR_PG_BIN:-}" ] || need+=(postgresql)
if command -v dpkg >/dev/null 2>&1; then
  dpkg -s libasound2-plugins >/dev/null 2>&1 || dpkg -s libasound2 >/dev/null 2>&1 ||
    dpkg -s libasound2t64 >/dev/null 2>&1 || need+=(libasound2)
elif ! ldconfig -p 2>/dev/null | grep -q libasound.so.2; then
  need+=(libasound2)
fi
[ ${#need[@]} -eq 0 ] && exit 0

as_root=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then as_root=(sudo -n); else as_root=(none); fi
fi
if ! command -v apt-get >/dev/null 2>&1 || [ "${as_root[0]:-}" = none ]; then
  echo "The tests need packages this machine lacks: ${need[*]}." >&2
  echo "Install them (on Debian/Ubuntu: sudo apt-get install ${need[*]}) or run this as root, then try again." >&2
  exit 3
fi
echo "installing: ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -qq
"${as_root[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
