#!/usr/bin/env bash
# The hub as a player reaches it (the real desktop start: embedded backend on loopback, a fresh data folder, so the
# default quality), beside a bare raylib program drawing the hub's recorded draw list, and the process's peak memory;
# the published build (as the README has a player run it) from launch to the set-up's Ready; a capture's cost.
# Each mode runs in a fresh process, RUNS times (default 3), each bounded in time.
# Runs under its own virtual display when none is there: bash bench/window-bench.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi
RUNS="${1:-3}"
LIMIT=180s
dotnet build bench/WindowBench -c Release -v quiet -nologo >/dev/null
BIN=bench/WindowBench/bin/Release/net10.0/Pitwall.WindowBench.dll
LIST="$(mktemp)"
trap 'rm -f "$LIST"' EXIT
run() { timeout --kill-after=10s "$LIMIT" dotnet "$BIN" "$@"; }
# min / median / max of the numbers on stdin
stats() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "n/a"; exit } printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
run record "$LIST"
clients=(); bares=(); ratios=(); allocs=()
for i in $(seq "$RUNS"); do
  out=$(run client | tee /dev/stderr)
  c=$(sed -n 's/^client: \([0-9.]*\) ms CPU.*/\1/p' <<<"$out")
  allocs+=("$(sed -n 's/^client main thread: \([0-9.]*\) bytes.*/\1/p' <<<"$out")")
  b=$(run bare "$LIST" | tee /dev/stderr | sed -n 's/^bare: \([0-9.]*\) ms CPU.*/\1/p')
  clients+=("$c"); bares+=("$b")
  ratios+=("$(awk -v c="$c" -v b="$b" 'BEGIN { printf "%.2f", c / b }')")
done
heads=(); headpeaks=(); wins=(); winpeaks=()
for i in $(seq "$RUNS"); do
  out=$(run memory-headless | tee /dev/stderr)
  heads+=("$(sed -n 's/.*: \([0-9]*\) MB resident.*/\1/p' <<<"$out")"); headpeaks+=("$(sed -n 's/.*resident, \([0-9]*\) MB peak.*/\1/p' <<<"$out")")
  out=$(run memory-window | tee /dev/stderr)
  wins+=("$(sed -n 's/.*: \([0-9]*\) MB resident.*/\1/p' <<<"$out")"); winpeaks+=("$(sed -n 's/.*resident, \([0-9]*\) MB peak.*/\1/p' <<<"$out")")
done
run first-call
# The build a player runs: published, compiled ahead of time.
PUBLISHED="$(mktemp -d /tmp/pitwall-published.XXXXXX)"
trap 'rm -f "$LIST"; rm -rf "$PUBLISHED"' EXIT
dotnet publish src/Desktop -o "$PUBLISHED" -v quiet -nologo >/dev/null
fresh=(); warm=(); freshcpu=(); warmcpu=()
for i in $(seq "$RUNS"); do
  out=$(timeout --kill-after=10s 400s dotnet "$BIN" start-to-ready dotnet "$PUBLISHED/Pitwall.Desktop.dll" 2>/dev/null | tee /dev/stderr)
  fresh+=("$(sed -n 's/^start to Ready: fresh \([0-9.]*\) s.*/\1/p' <<<"$out")"); warm+=("$(sed -n 's/^start to Ready: .*warm \([0-9.]*\) s.*/\1/p' <<<"$out")")
  freshcpu+=("$(sed -n 's/^CPU until Ready: fresh [0-9.]* s (\([0-9.]*\) s.*/\1/p' <<<"$out")"); warmcpu+=("$(sed -n 's/^CPU until Ready: .*warm [0-9.]* s (\([0-9.]*\) s.*/\1/p' <<<"$out")")
done
rets=(); retpeaks=(); alls=(); allpeaks=(); lives=()
for i in $(seq "$RUNS"); do
  out=$(timeout --kill-after=10s 400s dotnet "$BIN" memory-returning 2>/dev/null | tee /dev/stderr)
  rets+=("$(sed -n 's/^returning hub memory.*: \([0-9]*\) MB resident.*/\1/p' <<<"$out")"); retpeaks+=("$(sed -n 's/^returning hub memory.*resident, \([0-9]*\) MB peak.*/\1/p' <<<"$out")")
  lives+=("$(sed -n 's/^returning hub: .*a race live \(.*\)/\1/p' <<<"$out")")
  alls+=("$(sed -n 's/^after the screens memory.*: \([0-9]*\) MB resident.*/\1/p' <<<"$out")"); allpeaks+=("$(sed -n 's/^after the screens memory.*resident, \([0-9]*\) MB peak.*/\1/p' <<<"$out")")
done
shots=(); shares=(); pixels=(); plains=()
for i in $(seq "$RUNS"); do
  out=$(run capture 2>/dev/null | tee /dev/stderr)
  shots+=("$(sed -n 's/^screenshot saved.*: peak \([0-9.]*\) MB above.*/\1/p' <<<"$out")")
  shares+=("$(sed -n 's/^share capture.*: peak \([0-9.]*\) MB above.*/\1/p' <<<"$out")")
  pixels+=("$(sed -n 's/.*its pixels \([0-9.]*\) MB as RGBA.*/\1/p' <<<"$out")")
  plains+=("$(sed -n 's/.*a frame without a capture raises the peak \([0-9.]*\) MB.*/\1/p' <<<"$out")")
done
echo "== min / median / max of $RUNS runs =="
echo "hub frame, client CPU ms:        $(printf '%s\n' "${clients[@]}" | stats)"
echo "bare program CPU ms:             $(printf '%s\n' "${bares[@]}" | stats)"
echo "client / bare (target <= 1.30):  $(printf '%s\n' "${ratios[@]}" | stats)"
echo "hub main-thread bytes a frame (target 0): $(printf '%s\n' "${allocs[@]}" | stats)"
echo "headless resident MB:            $(printf '%s\n' "${heads[@]}" | stats)"
echo "headless peak MB (target 150):   $(printf '%s\n' "${headpeaks[@]}" | stats)"
echo "windowed resident MB:            $(printf '%s\n' "${wins[@]}" | stats)"
echo "windowed peak MB (target 250):   $(printf '%s\n' "${winpeaks[@]}" | stats)"
echo "returning hub, windowed resident MB (target <= 250): $(printf '%s\n' "${rets[@]}" | stats)  (peak $(printf '%s\n' "${retpeaks[@]}" | stats); a race live: ${lives[*]})"
echo "returning, after the roll screen, live race (if live), store, chat, leaderboard MB (target <= 280): $(printf '%s\n' "${alls[@]}" | stats)  (peak $(printf '%s\n' "${allpeaks[@]}" | stats))"
echo "start to Ready, fresh s (target <= 2.5): $(printf '%s\n' "${fresh[@]}" | stats)  (main thread CPU s: $(printf '%s\n' "${freshcpu[@]}" | stats))"
echo "start to Ready, warm s (target <= 1.5):  $(printf '%s\n' "${warm[@]}" | stats)  (main thread CPU s: $(printf '%s\n' "${warmcpu[@]}" | stats))"
echo "screenshot, MB of peak (target <= its pixels, $(printf '%s\n' "${pixels[@]}" | stats | cut -d' ' -f1) MB): $(printf '%s\n' "${shots[@]}" | stats)"
echo "shared picture, MB of peak (same target):   $(printf '%s\n' "${shares[@]}" | stats)  (a hub frame without a capture: $(printf '%s\n' "${plains[@]}" | stats))"
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
