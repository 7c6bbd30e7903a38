#!/usr/bin/env bash
# Builds everything and runs every test project; ends with the line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
scripts/setup.sh test || exit 1

if [ -z "${TOLVANE_TEST_POSTGRES:-}" ] && [ "$(id -u)" = 0 ] && command -v pg_lsclusters >/dev/null; then
  export TOLVANE_TEST_POSTGRES="Host=127.0.0.1;Username=tolvane;Password=tolvane-test;Database=postgres"
fi

dotnet build Tolvane.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

passed=0; failed=0
run() {
  local proj=$1 out
  out=$(mktemp)
  dotnet test "$proj" -c Release --no-build -nologo 2>&1 | tee "$out"
  local line
  line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, Passed: +[0-9]+' "$out" | tail -1)
  if [ -z "$line" ]; then
    echo "test.sh: $proj ended without a summary" >&2
    failed=$((failed + 1))
  else
    failed=$((failed + $(sed -E 's/.*Failed: +([0-9]+),.*/\1/' <<<"$line")))
    passed=$((passed + $(sed -E 's/.*Passed: +([0-9]+),.*/\1/' <<<"$line")))
  fi
  rm -f "$out"
}

# Render tests drive real windows; they run last and alone so a busy machine does not starve them.
# Only test projects: tests/ also holds helper programs that tests start as child processes.
for proj in $(grep -l '<IsTestProject>true' tests/*/*.csproj | grep -v Render); do run "$proj"; done
run tests/Tolvane.Render.Tests/Tolvane.Render.Tests.csproj

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
