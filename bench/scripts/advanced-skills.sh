#!/usr/bin/env bash
# Flies every ship of the roster for a short autoplay and checks that its advanced skill was launched
# and that nothing was logged as an error. Usage: bench/scripts/advanced-skills.sh [SECONDS] [SEED]
set -u
cd "$(dirname "$0")/../.."
seconds=${1:-180}
seed=${2:-1}
dotnet build -c Release src/QuasarRain -v q -nologo >/dev/null || exit 1
ships=$(python3 -c "import json,re;t=open('content/spaceships/roster.json').read();print(' '.join(json.loads(t)['spaceships']))")
failed=0
printf '%-10s %8s %6s %8s %6s %9s\n' ship launches wave score errors warnings
for ship in $ships; do
  dir=$(mktemp -d)
  report="$dir/report.json"
  dotnet run -c Release --no-build --project src/QuasarRain -- --headless --autoplay --ship "$ship" \
    --seconds "$seconds" --seed "$seed" --data-dir "$dir/data" --report "$report" >/dev/null 2>"$dir/stderr"
  read -r launches wave score errors warnings < <(python3 -c "import json;r=json.load(open('$report'));print(r['advancedSkillLaunches'],r['waveNumber'],r['score'],r['errors'],r['warnings'])")
  printf '%-10s %8s %6s %8s %6s %9s\n' "$ship" "$launches" "$wave" "$score" "$errors" "$warnings"
  if [ "$launches" -lt 1 ] || [ "$errors" -ne 0 ]; then failed=1; fi
  rm -rf "$dir"
done
exit $failed
