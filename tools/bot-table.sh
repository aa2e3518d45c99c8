#!/usr/bin/env bash
# Plays headless bot matches across levels, modes, seeds and bot skills in parallel, keeps every JSON line, and
# prints a win/loss/cut-off table by level band and mode, and a win-rate table by skill and level band.
# usage: tools/bot-table.sh [--levels "1 2 3 5 10 ..."] [--modes "0 1"] [--seeds "1 2 3 4"]
#                           [--skills "novice standard expert"] [--jobs 8] [--seconds 1200]
#                           [--out results.jsonl] [--bin DIR] [--twice] [--summary-only FILE.jsonl]
# --twice plays every match two times at once and reports any pair whose results differ (timings aside).
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
levels="1 2 3 5 10 20 30 40 50 60 70 80 90 100"
modes="0 1"
seeds="1 2 3 4"
skills="standard"
jobs=8
seconds=1200
out=""
bin=""
summary_only=""
runs="1"

while [ $# -gt 0 ]; do
  case "$1" in
    --levels) levels="$2"; shift 2 ;;
    --modes) modes="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    --skills) skills="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --bin) bin="$2"; shift 2 ;;
    --summary-only) summary_only="$2"; shift 2 ;;
    --twice) runs="1 2"; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "bot-table: unknown option '$1'" >&2; exit 2 ;;
  esac
done

summarise() {
  awk '
    function field(name,   m) {
      if (match($0, "\"" name "\":\"[^\"]*\"")) { m = substr($0, RSTART, RLENGTH); sub("^\"" name "\":\"", "", m); sub("\"$", "", m); return m }
      if (match($0, "\"" name "\":-?[0-9.]+")) { m = substr($0, RSTART, RLENGTH); sub("^\"" name "\":", "", m); return m }
      return ""
    }
    function band(l) {
      if (l <= 3) return "1-3"; if (l <= 10) return "4-10"; if (l <= 30) return "11-30"; if (l <= 60) return "31-60"
      return "61-100"
    }
    BEGIN { nb = split("1-3 4-10 11-30 31-60 61-100", bands, " ") }
    /^\{/ {
      # the same match played again: its numbers must repeat, timings aside
      key = $0; sub(/"run":[0-9]+,/, "", key); sub(/,"frame_ms_mean".*/, "", key)
      if (index($0, "\"run\":2,")) { again[key]++; next }
      first[key]++
      b = band(field("level") + 0); m = field("mode"); o = field("outcome"); k = field("skill")
      n[b, m]++; c[b, m, o]++
      sn[k, m, b]++; if (o == "won") sw[k, m, b]++
      if (!(k in seen)) { seen[k] = 1; order[++nk] = k }
      total++; if (o == "timeout") cut++; if (o == "error") err++
    }
    END {
      printf "%-8s %-5s %7s %5s %5s %8s %6s\n", "levels", "mode", "matches", "won", "lost", "cut-off", "error"
      for (i = 1; i <= nb; i++) for (m = 0; m <= 1; m++) {
        b = bands[i]; if (!n[b, m]) continue
        printf "%-8s %-5s %7d %5d %5d %8d %6d\n", b, (m ? "team" : "camp"), n[b, m], c[b, m, "won"], c[b, m, "lost"], c[b, m, "timeout"], c[b, m, "error"]
      }
      printf "\nwin rate by skill (won / matches)\n%-9s %-5s", "skill", "mode"
      for (i = 1; i <= nb; i++) printf " %12s", bands[i]
      printf "\n"
      for (j = 1; j <= nk; j++) for (m = 0; m <= 1; m++) {
        k = order[j]; any = 0
        for (i = 1; i <= nb; i++) if (sn[k, m, bands[i]]) any = 1
        if (!any) continue
        printf "%-9s %-5s", (k == "" ? "-" : k), (m ? "team" : "camp")
        for (i = 1; i <= nb; i++) {
          b = bands[i]
          if (sn[k, m, b]) printf " %4d%% %2d/%-3d", 100 * sw[k, m, b] / sn[k, m, b], sw[k, m, b], sn[k, m, b]
          else printf " %12s", "-"
        }
        printf "\n"
      }
      printf "\n%d matches, %d cut off (timeout), %d errors\n", total, cut, err
      pairs = 0; differ = 0
      for (key in again) { pairs += again[key]; if (!(key in first)) differ += again[key] }
      if (pairs) printf "same seed played twice: %d pairs, %d differ\n", pairs, differ
    }'
}

if [ -n "$summary_only" ]; then
  summarise < "$summary_only"
  exit 0
fi

if [ -z "$bin" ]; then
  bin="$(mktemp -d -t korvane-bot-table-XXXXXX)"
  echo "bot-table: building into $bin" >&2
  dotnet build "$root/src/Korvane.Desktop" -c Release -v q -nologo -o "$bin" >&2
fi
[ -f "$bin/Korvane.Desktop.dll" ] || { echo "bot-table: no Korvane.Desktop.dll in $bin" >&2; exit 2; }
[ -n "$out" ] || out="$(mktemp -t korvane-bot-table-XXXXXX.jsonl)"
: > "$out"

# one line per match: level mode seed skill
for s in $skills; do for m in $modes; do for l in $levels; do for seed in $seeds; do
  for r in $runs; do echo "$l $m $seed $s $r"; done
done; done; done; done > "$out.jobs"
echo "bot-table: $(wc -l < "$out.jobs") matches, $jobs at a time, results in $out" >&2

export bin seconds
xargs -P "$jobs" -L 1 bash -c '
  level=$0; mode=$1; seed=$2; skill=$3; run=$4
  line=$(dotnet "$bin/Korvane.Desktop.dll" --headless --autoplay --level "$level" --mode "$mode" --seed "$seed" \
           --bot-skill "$skill" --seconds "$seconds" 2>/dev/null | grep "^{" | tail -n 1 || true)
  [ -n "$line" ] || line="{\"outcome\":\"error\",\"level\":$level,\"mode\":$mode}"
  echo "{\"run\":$run,\"seed\":$seed,\"skill\":\"$skill\",${line#\{}"
' < "$out.jobs" >> "$out"
rm -f "$out.jobs"

summarise < "$out"
