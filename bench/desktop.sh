#!/usr/bin/env bash
# The desktop app against a bare Raylib-cs window of the same size, side by side in one run, under Xvfb:
# start to first frame (the login screen for the app; median of RUNS), processor use and resident memory in
# the lobby and at a table (SECONDS_EACH, after the scene settled), and the frame rate of the table's first
# three seconds, while the cards are dealt (deal). Both programs are published as the packages are.
#   bench/desktop.sh                        RUNS=5 SECONDS_EACH=10
#   RUNS=9 SECONDS_EACH=20 bench/desktop.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-5} seconds=${SECONDS_EACH:-10}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Both are published as the packages are (self-contained, precompiled), into a temporary folder.
built=$(mktemp -d)
trap 'rm -rf "$built"' EXIT
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$built/$2" -v quiet -nologo >/dev/null; }
publish bench/Zaz.BareWindow bare
publish bench/Zaz.Desktop app
bare=$built/bare/Zaz.BareWindow
app=$built/app/Zaz.Desktop
x() { xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>/dev/null; }
value() { awk -v k="$1" '$1 == k { print $2 }'; }
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

bare_ms=() app_ms=()
for _ in $(seq "$runs"); do
  bare_ms+=("$(x "$bare" | value first-frame-ms)")
  app_ms+=("$(x "$app" login | value login-drawn-ms)")
done
b=$(printf '%s\n' "${bare_ms[@]}" | median) a=$(printf '%s\n' "${app_ms[@]}" | median)
echo "start to first frame, median of $runs (ms): bare window $b [${bare_ms[*]}], app login $a [${app_ms[*]}], ratio $(awk -v a="$a" -v b="$b" 'BEGIN { printf "%.2f", a / b }')"

bare_out=$(x "$bare" "$seconds") lobby_out=$(x "$app" lobby "$seconds") table_out=$(x "$app" table "$seconds")
deal_out=$(x "$app" deal 3)
printf '%-8s %10s %10s %10s %10s %16s\n' scene "cpu %core" "rss MiB" "drawn/s" "steps/s" "rss - bare MiB"
bare_rss=$(value rss-mib <<<"$bare_out")
for scene in bare lobby table deal; do
  out_var="${scene}_out"
  out=${!out_var}
  rss=$(value rss-mib <<<"$out")
  printf '%-8s %10s %10s %10s %10s %16s\n' "$scene" "$(value cpu-percent <<<"$out")" "$rss" "$(value fps <<<"$out")" "$(value steps <<<"$out")" "$((rss - bare_rss))"
done
