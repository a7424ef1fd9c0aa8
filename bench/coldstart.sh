#!/usr/bin/env bash
# Cold start of the desktop host to its first frame, in a real window under a virtual screen.
#   bench/coldstart.sh [RUNS]        RUNS starts of each kind (default 7)
# "cold cache": a fresh data folder every start, so the art is painted and packed (and then cached);
# "warm cache": one data folder primed by a start that is not counted, so the atlas is read back.
# Each start runs one frame (--frames 1) and reports the host's "First frame after N ms" line, which
# counts from the process's start. Prints the median, the fastest and the slowest of each kind.
# Builds the desktop host in Release first unless NO_BUILD=1. Needs Xvfb. Run it on a quiet machine:
# the painting uses every core, so other work on the machine shows in the cold figure.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
dll=src/Zelkor.Desktop/bin/Release/net10.0/Zelkor.Desktop.dll
command -v Xvfb >/dev/null || { echo "coldstart: needs Xvfb (apt-get install xvfb)" >&2; exit 1; }
[ "${NO_BUILD:-}" = 1 ] || dotnet build src/Zelkor.Desktop -c Release -nologo -v quiet >/dev/null
[ -f "$dll" ] || { echo "coldstart: no $dll; build it first" >&2; exit 1; }

work=$(mktemp -d)
xvfb=""
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

display=""
for n in $(seq 90 150); do
  [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  xvfb=$!
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  if [ -e "/tmp/.X11-unix/X$n" ]; then display=":$n"; break; fi
  kill "$xvfb" 2>/dev/null || true
  xvfb=""
done
[ -n "$display" ] || { echo "coldstart: no free display for Xvfb" >&2; exit 1; }
# A null sound device, so the audio path runs without a sound card.
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/alsa.conf"

# One start; prints its time to the first frame in ms.
start_once() {
  local log
  log=$(DISPLAY=$display ALSA_CONFIG_PATH="$work/alsa.conf" dotnet "$dll" --frames 1 --data-dir "$1" 2>&1) || {
    echo "coldstart: the host failed:" >&2; echo "$log" >&2; exit 1; }
  echo "$log" | sed -nE 's/.*First frame after ([0-9]+) ms.*/\1/p' | head -1
}

summary() { # label, then the figures
  local label=$1; shift
  printf '%s\n' "$@" | sort -n | awk -v label="$label" -v runs="$#" '
    { v[NR] = $1 }
    END {
      median = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
      printf "%-11s median %5d ms   fastest %5d ms   slowest %5d ms   (%d starts)\n", label, median, v[1], v[NR], runs
    }'
}

cold=()
for i in $(seq 1 "$runs"); do cold+=("$(start_once "$work/cold-$i")"); done
start_once "$work/warm" >/dev/null
warm=()
for _ in $(seq 1 "$runs"); do warm+=("$(start_once "$work/warm")"); done

echo "Desktop host, time to the first frame ($(nproc) cores):"
summary "cold cache" "${cold[@]}"
summary "warm cache" "${warm[@]}"
