#!/usr/bin/env bash
# Runs every test project and prints "N passed, N failed". Window tests need a display: without one the
# script runs itself again under xvfb-run when that is installed.
set -u
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export MESA_SHADER_CACHE_DIR="${MESA_SHADER_CACHE_DIR:-$(mktemp -d)}"

if [ -z "${DISPLAY:-}" ] && [ -z "${THROTTLEVALE_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export THROTTLEVALE_UNDER_XVFB=1
  # Runs side by side on one machine each look for a free display from their own number, so they do not share one.
  exec xvfb-run -a -n "$((100 + $$ % 800))" -s "-screen 0 1920x1080x24" bash "$0" "$@"
fi
[ -z "${DISPLAY:-}" ] && echo "No display and no xvfb-run: window tests will be skipped."

results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT

if ! dotnet build Throttlevale.slnx -c Release -nologo -v quiet; then
  echo "Build failed."
  echo "0 passed, 1 failed"
  exit 1
fi

passed=0
failed=0
skipped=0
for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  dotnet test "$proj" -c Release --no-build -nologo \
    --logger "trx;LogFileName=$name.trx" --logger "console;verbosity=minimal" \
    --results-directory "$results" "$@"
  trx="$results/$name.trx"
  if [ ! -f "$trx" ]; then
    echo "$name: no results (the test run did not complete)."
    failed=$((failed + 1))
    continue
  fi
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(echo "$counters" | grep -o ' passed="[0-9]*"' | grep -o '[0-9]*')
  f=$(echo "$counters" | grep -o ' failed="[0-9]*"' | grep -o '[0-9]*')
  e=$(echo "$counters" | grep -o ' error="[0-9]*"' | grep -o '[0-9]*')
  t=$(echo "$counters" | grep -o ' total="[0-9]*"' | grep -o '[0-9]*')
  x=$(echo "$counters" | grep -o ' executed="[0-9]*"' | grep -o '[0-9]*')
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0}))
  skipped=$((skipped + ${t:-0} - ${x:-0}))
done

[ "$skipped" -gt 0 ] && echo "$skipped skipped (not run here, e.g. window tests without a display)"

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
