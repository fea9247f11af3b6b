#!/usr/bin/env bash
# Every measured target in one round, each beside its reference: the hub's frame and memory, the start to Ready and
# a capture's cost (window-bench.sh), a season's clock advance (seeded, and with 1,000 players where the harness has
# that option), 10,000 players joining and playing, and a trivial call beside a bare endpoint taken in turn.
# Takes about 30 minutes; the full output of each tool is kept in the folder it prints, the machine's load beside.
# bash bench/targets.sh [RUNS]   (RUNS of each harness, default 3; figures are min / median / max)
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${1:-3}"
OUT="$(mktemp -d /tmp/pitwall-targets.XXXXXX)"
echo "full output in $OUT"
stats() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "n/a"; exit } printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
dotnet build bench -c Release -v quiet -nologo >/dev/null
bench() { dotnet run -c Release --no-build --project bench -- "$@"; }

load() { echo "load $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"; }
loads=("start: $(load)")

bash bench/window-bench.sh "$RUNS" >"$OUT/window.txt" 2>&1
loads+=("after the window benchmark: $(load)")

seconds=(); peaks=()
for i in $(seq "$RUNS"); do
  line=$(bench season | tee -a "$OUT/season.txt" | grep '^// SEASON')
  seconds+=("$(sed -n 's/.*: \([0-9.]*\) s; peak.*/\1/p' <<<"$line")")
  peaks+=("$(sed -n 's/.*peak working set \([0-9]*\) MB.*/\1/p' <<<"$line")")
done
# The 1,000-player season, where the harness takes the option; a harness without it stops on the argument.
big=(); bigdb=()
for i in $(seq "$RUNS"); do
  line=$(bench season --players 1000 2>&1 | tee -a "$OUT/season-1000.txt" | grep '^// SEASON' || true)
  [ -n "$line" ] || break
  big+=("$(sed -n 's/.*: \([0-9.]*\) s; peak.*/\1/p' <<<"$line")")
  bigdb+=("$(sed -n 's/.*database \([0-9.]*\) MB.*/\1/p' <<<"$line")")
done
loads+=("after the seasons: $(load)")

declare -A lat
for i in $(seq "$RUNS"); do
  bench players 10000 30 >"$OUT/players-$i.txt" 2>&1
  for kind in join call-read call-write chat delivery; do
    lat[$kind]+="$(sed -n "s/^\/\/ LATENCY $kind: .* p99=\([0-9.]*\) ms.*/\1/p" "$OUT/players-$i.txt") "
  done
  lat[peak]+="$(sed -n 's/.*backend peak working set \([0-9]*\) MB.*/\1/p' "$OUT/players-$i.txt") "
  lat[joined]+="$(grep -o '[0-9]*/[0-9]* joined' "$OUT/players-$i.txt" | awk -F'[/ ]' '{ j += $1; n += $2 } END { print (j == n ? "all" : j "/" n) }') "
done

loads+=("after the players: $(load)")

# The trivial call and the bare endpoint in turn in one process, so both meet the same load.
ratios=(); means=(); barep99=(); callp99=()
for i in $(seq "$RUNS"); do
  bench calls >"$OUT/calls-$i.txt" 2>&1
  ratios+=("$(sed -n 's/^\/\/ CALLS .*bare endpoint \([0-9.]*\) x at the median.*/\1/p' "$OUT/calls-$i.txt")")
  means+=("$(sed -n 's/^\/\/ CALLS .*, \([0-9.]*\) x of the means.*/\1/p' "$OUT/calls-$i.txt")")
  barep99+=("$(sed -n 's/^\/\/ LATENCY bare Kestrel endpoint: .* p99=\([0-9.]*\) ms.*/\1/p' "$OUT/calls-$i.txt")")
  callp99+=("$(sed -n 's/^\/\/ LATENCY time-getservertime: .* p99=\([0-9.]*\) ms.*/\1/p' "$OUT/calls-$i.txt")")
done
loads+=("at the end: $(load)")

echo "== min / median / max of $RUNS runs =="
{ grep -a -A 40 '== min / median' "$OUT/window.txt" || true; } | tail -n +2
echo "season advance s (target < 5):        $(printf '%s\n' "${seconds[@]}" | stats)"
echo "season peak working set MB (< 300):   $(printf '%s\n' "${peaks[@]}" | stats)"
if [ "${#big[@]}" -gt 0 ]; then
  echo "season advance, 1,000 players s (target <= 15): $(printf '%s\n' "${big[@]}" | stats)"
  echo "season database, 1,000 players MB (<= 200):    $(printf '%s\n' "${bigdb[@]}" | grep . | stats)"
else
  echo "season advance, 1,000 players: n/a (bench season has no --players option here)"
fi
echo "10,000 newcomers joined:              ${lat[joined]}"
echo "join p99 ms (target < 100):           $(tr ' ' '\n' <<<"${lat[join]}" | grep . | stats)"
echo "read call p99 ms (target < 50):       $(tr ' ' '\n' <<<"${lat[call-read]}" | grep . | stats)"
echo "write call p99 ms (target < 50):      $(tr ' ' '\n' <<<"${lat[call-write]}" | grep . | stats)"
echo "team chat p99 ms (target < 50):       $(tr ' ' '\n' <<<"${lat[chat]}" | grep . | stats)"
echo "delivery p99 ms (target < 50):        $(tr ' ' '\n' <<<"${lat[delivery]}" | grep . | stats)"
echo "players backend peak MB (< 1024):     $(tr ' ' '\n' <<<"${lat[peak]}" | grep . | stats)"
echo "trivial call / bare endpoint, median (target <= 1.3): $(printf '%s\n' "${ratios[@]}" | grep . | stats)  (of the means: $(printf '%s\n' "${means[@]}" | grep . | stats))"
echo "p99 ms, bare endpoint: $(printf '%s\n' "${barep99[@]}" | grep . | stats); trivial call: $(printf '%s\n' "${callp99[@]}" | grep . | stats)"
printf '%s\n' "${loads[@]}"
