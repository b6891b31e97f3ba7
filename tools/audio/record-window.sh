#!/usr/bin/env bash
# Records what the game window plays, through a private PulseAudio server with a null sink
# (no sound card needed), as raw 48 kHz 16-bit stereo.
#   tools/audio/record-window.sh OUT.raw SECONDS [game options...]
# Needs xvfb-run, pulseaudio and parec (apt-get install xvfb xauth pulseaudio pulseaudio-utils).
# Then: python3 tools/audio/find-dropouts.py OUT.raw
set -euo pipefail
out=$1; seconds=$2; shift 2
cd "$(dirname "$0")/../.."

scratch=$(mktemp -d)
pulse_pid=""; rec_pid=""
cleanup() {
  [ -n "$rec_pid" ] && { kill "$rec_pid" 2>/dev/null; wait "$rec_pid" 2>/dev/null; } || true
  [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
  rm -rf "$scratch"
}
trap cleanup EXIT

export HOME=$scratch XDG_RUNTIME_DIR=$scratch
mkdir -p "$scratch/pulse-run"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --log-target=stderr --log-level=error \
  -L "module-null-sink sink_name=nul rate=48000 channels=2" \
  -L "module-native-protocol-unix auth-anonymous=1 socket=$scratch/pulse-run/native" 2>"$scratch/pulse.log" &
pulse_pid=$!
export PULSE_SERVER=unix:$scratch/pulse-run/native
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink nul

parec -d nul.monitor --format=s16le --rate=48000 --channels=2 >"$out" 2>"$scratch/parec.log" &
rec_pid=$!

# 60 frames a second: the run lasts about SECONDS.
frames=$((seconds * 60))
dotnet build -v q src/Dashvale.Desktop >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --no-build --project src/Dashvale.Desktop -- --frames "$frames" --data-dir "$scratch/data" "$@" \
  >"$scratch/window.log" 2>&1 || { cat "$scratch/window.log"; exit 1; }
sleep 0.5
grep -v '^info:' "$scratch/window.log" || true
