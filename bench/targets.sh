#!/usr/bin/env bash
# Every measured target in one round, each beside its reference: the hub's frame and memory (window-bench.sh), a
# season's clock advance, 10,000 players joining and playing, and a trivial call beside a bare endpoint.
# Takes about 20 minutes; the full output of each tool is kept in the folder it prints.
# bash bench/targets.sh [RUNS]   (RUNS of each harness, default 3; figures are min / median / max)
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${1:-3}"
OUT="$(mktemp -d /tmp/pitwall-targets.XXXXXX)"
echo "full output in $OUT"
stats() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "n/a"; exit } printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
dotnet build bench -c Release -v quiet -nologo >/dev/null
bench() { dotnet run -c Release --no-build --project bench -- "$@"; }

bash bench/window-bench.sh "$RUNS" >"$OUT/window.txt" 2>&1

seconds=(); peaks=()
for i in $(seq "$RUNS"); do
  line=$(bench season | tee -a "$OUT/season.txt" | grep '^// SEASON')
  seconds+=("$(sed -n 's/.*: \([0-9.]*\) s; peak.*/\1/p' <<<"$line")")
  peaks+=("$(sed -n 's/.*peak working set \([0-9]*\) MB.*/\1/p' <<<"$line")")
done

declare -A lat
for i in $(seq "$RUNS"); do
  bench players 10000 30 >"$OUT/players-$i.txt" 2>&1
  for kind in join call-read call-write chat delivery; do
    lat[$kind]+="$(sed -n "s/^\/\/ LATENCY $kind: .* p99=\([0-9.]*\) ms.*/\1/p" "$OUT/players-$i.txt") "
  done
  lat[peak]+="$(sed -n 's/.*backend peak working set \([0-9]*\) MB.*/\1/p' "$OUT/players-$i.txt") "
  lat[joined]+="$(grep -o '[0-9]*/[0-9]* joined' "$OUT/players-$i.txt" | awk -F'[/ ]' '{ j += $1; n += $2 } END { print (j == n ? "all" : j "/" n) }') "
done

bench --filter '*CallOverheadBenchmarks*' >"$OUT/calls.txt" 2>&1
ratio=$(awk -F'|' '/TrivialFunctionCall / && !/Sdk/ { for (i = 1; i <= NF; i++) if (h[i] == "Ratio") print $i } /Method/ { for (i = 1; i <= NF; i++) { gsub(/ /, "", $i); h[i] = $i } }' "$OUT/calls.txt" | tr -d ' ' | tail -1)
p99() { sed -n "s/^\/\/ LATENCY $1: .* p99=\([0-9.]*\) ms.*/\1/p" "$OUT/calls.txt" | tail -1; }

echo "== min / median / max of $RUNS runs =="
grep -a -A 20 '^== min / median' "$OUT/window.txt" | tail -n +2
echo "season advance s (target < 5):        $(printf '%s\n' "${seconds[@]}" | stats)"
echo "season peak working set MB (< 300):   $(printf '%s\n' "${peaks[@]}" | stats)"
echo "10,000 newcomers joined:              ${lat[joined]}"
echo "join p99 ms (target < 100):           $(tr ' ' '\n' <<<"${lat[join]}" | grep . | stats)"
echo "read call p99 ms (target < 50):       $(tr ' ' '\n' <<<"${lat[call-read]}" | grep . | stats)"
echo "write call p99 ms (target < 50):      $(tr ' ' '\n' <<<"${lat[call-write]}" | grep . | stats)"
echo "team chat p99 ms (target < 50):       $(tr ' ' '\n' <<<"${lat[chat]}" | grep . | stats)"
echo "delivery p99 ms (target < 50):        $(tr ' ' '\n' <<<"${lat[delivery]}" | grep . | stats)"
echo "players backend peak MB (< 1024):     $(tr ' ' '\n' <<<"${lat[peak]}" | grep . | stats)"
echo "trivial call / bare endpoint, mean (target <= 1.5): ${ratio:-n/a}"
echo "p99 ms, bare endpoint / trivial call: $(p99 'bare Kestrel endpoint') / $(p99 'time-getservertime')"
