#!/usr/bin/env bash
# The windowed frame beside a bare raylib program drawing the same list, and process memory, each in a fresh process.
# Runs under its own virtual display when none is there: bash bench/window-bench.sh
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi
dotnet build bench/WindowBench -c Release -v quiet -nologo >/dev/null
BIN=bench/WindowBench/bin/Release/net10.0/Pitwall.WindowBench.dll
LIST="$(mktemp)"
trap 'rm -f "$LIST"' EXIT
dotnet "$BIN" record "$LIST"
client=$(dotnet "$BIN" client | tee /dev/stderr | sed -n 's/client: \([0-9.]*\) ms CPU.*/\1/p')
bare=$(dotnet "$BIN" bare "$LIST" | tee /dev/stderr | sed -n 's/bare: \([0-9.]*\) ms CPU.*/\1/p')
awk -v c="$client" -v b="$bare" 'BEGIN { printf "client / bare CPU: %.2f\n", c / b }'
dotnet "$BIN" memory-headless
dotnet "$BIN" memory-window
dotnet "$BIN" first-call
