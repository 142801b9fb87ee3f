#!/usr/bin/env bash
# Start-up against its floors, paired runs (one of each, alternating, so machine load hits both alike):
#   headless: `QuasarRain --headless --frames 1` against a hello-world .NET app, both run by their apphost;
#   window:   `QuasarRain --frames 1` (open, first frame, close) against raw Raylib-cs doing the same, on one
#             Xvfb server started once (not per run); no audio device is needed.
# Prints the medians of N runs (default 15) and the median of the paired ratios.
#
#   bench/startup.sh [N] [--r2r] [--headless-only] [--game PATH] [--trace]
#     --r2r         time the game published with the FastStart profile (self-contained, composite ReadyToRun)
#                   instead of the Release build
#     --game PATH   time that program instead (another build, for a before/after)
#     --trace       instead: run `--headless --frames 1 --trace-startup` N times and print each step's median
#                   milliseconds, JIT'd methods, JIT milliseconds and kB allocated
set -euo pipefail
cd "$(dirname "$0")/.."
N=15
R2R=0
WINDOW=1
GAME=
TRACE=0
while (($#)); do
  case "$1" in
    --r2r) R2R=1 ;;
    --headless-only) WINDOW=0 ;;
    --trace) TRACE=1 ;;
    --game) GAME=$(realpath "$2"); shift ;;
    *) N="$1" ;;
  esac
  shift
done

# Milliseconds a command takes, its output thrown away.
ms() {
  local t0 t1
  t0=$(date +%s%N)
  "$@" >"$out/run.log" 2>&1 || { echo "failed ($?): $*" >&2; grep -v '^ALSA' "$out/run.log" | tail -5 >&2; exit 1; }
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}

# median of the numbers given
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

# pair A B N: runs "$A" and "$B" N times alternately after one discarded warm-up each; prints the figures.
pair() {
  local label=$1 budget=$2; shift 2
  local -a as=() bs=() rs=()
  "${A[@]}" >/dev/null 2>&1 || true; "${B[@]}" >/dev/null 2>&1 || true
  for ((i = 0; i < N; i++)); do
    local a b
    a=$(ms "${A[@]}"); b=$(ms "${B[@]}")
    as+=("$a"); bs+=("$b"); rs+=("$(awk -v a="$a" -v b="$b" 'BEGIN {printf "%.2f", b / a}')")
  done
  local ma mb
  ma=$(median "${as[@]}"); mb=$(median "${bs[@]}")
  printf '%-9s floor %6s ms   game %6s ms   ratio of medians %5.2f   median paired ratio %5s   budget %s×\n' \
    "$label" "$ma" "$mb" "$(awk -v a="$ma" -v b="$mb" 'BEGIN {print b / a}')" "$(median "${rs[@]}")" "$budget"
}

# The window half, run again by this script under its own X server (see the end).
if [[ ${STARTUP_WINDOW_RUN:-} == 1 ]]; then
  out=$STARTUP_OUT
  A=("$STARTUP_RAW")
  B=("$STARTUP_GAME" --frames 1 --seed 1 --data-dir "$STARTUP_DATA")
  pair window 1.5
  exit 0
fi

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release -v q -nologo bench/startup/Hello -o "$out/hello" >/dev/null
if [[ -n $GAME ]]; then
  game=$GAME
elif [[ $R2R == 1 ]]; then
  dotnet publish src/QuasarRain -c Release -p:PublishProfile=FastStart -v q -nologo -o "$out/game" >/dev/null
  game="$out/game/QuasarRain"
else
  dotnet build -c Release -v q -nologo src/QuasarRain >/dev/null
  game="src/QuasarRain/bin/Release/net10.0/QuasarRain"
fi
[[ $WINDOW == 1 ]] && dotnet build -c Release -v q -nologo bench/startup/RawRaylib -o "$out/raw" >/dev/null

data="$out/data"
if [[ $TRACE == 1 ]]; then
  # Each run on a fresh data folder, as a first start; the medians per step, column by column.
  echo "N = $N runs of --trace-startup; game: $game"
  for ((i = 0; i < N; i++)); do
    rm -rf "$data"
    "$game" --headless --frames 1 --seed 1 --data-dir "$data" --trace-startup 2>/dev/null | awk '
      /^step / { on = 1; next }
      /^Ran / { exit }
      on && NF >= 6 { name = $1; for (i = 2; i <= NF - 5; i++) name = name " " $i; print name "\t" $(NF-4) "\t" $(NF-2) "\t" $(NF-1) "\t" $NF }'
  done | awk -F'\t' '
    { if (!($1 in seen)) { seen[$1] = 1; order[++n] = $1 } k = $1; c[k]++; for (j = 2; j <= 5; j++) v[k, j, c[k]] = $j }
    function med(k, j,   m, i, a, t, x, y) { m = c[k]; for (i = 1; i <= m; i++) a[i] = v[k, j, i]
      for (x = 1; x <= m; x++) for (y = x + 1; y <= m; y++) if (a[y] + 0 < a[x] + 0) { t = a[x]; a[x] = a[y]; a[y] = t }
      return m % 2 ? a[(m + 1) / 2] : (a[m / 2] + a[m / 2 + 1]) / 2 }
    END { printf "%-32s %8s %7s %8s %9s\n", "step (medians)", "ms", "JIT", "JIT ms", "alloc kB"
      for (i = 1; i <= n; i++) { k = order[i]; printf "%-32s %8.1f %7d %8.1f %9d\n", k, med(k, 2), med(k, 3), med(k, 4), med(k, 5) } }'
  exit 0
fi
echo "N = $N paired runs; game: $game"
A=("$out/hello/Hello")
B=("$game" --headless --frames 1 --seed 1 --data-dir "$data")
pair headless 3

if [[ $WINDOW == 1 ]]; then
  # One X server for all the window runs, on a free display that xvfb-run picks, searching from a random
  # number: other jobs on the machine start their own servers from :99 at the same time.
  STARTUP_WINDOW_RUN=1 STARTUP_OUT="$out" STARTUP_RAW="$out/raw/RawRaylib" STARTUP_GAME="$game" STARTUP_DATA="$data" \
    xvfb-run -a -n $((300 + RANDOM % 3000)) -s "-screen 0 1280x1024x24 -nolisten tcp" "$0" "$N"
fi
