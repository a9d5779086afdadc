#!/usr/bin/env bash
# Runs the whole test suite: engine, client, server, desktop (window tests on private virtual
# displays) and end-to-end tests. Installs what the tests need when it is missing: Debian's xvfb and
# software OpenGL driver (only as root), and the npm packages of tests/js from their lock file.
# A crashed or hung test host names the test it was running and leaves a dump in
# $LUDO_TEST_RESULTS (default TestResults/ here).
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
command -v node >/dev/null 2>&1 || missing+=(nodejs)
command -v npm >/dev/null 2>&1 || missing+=(npm)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Missing: ${missing[*]} (install them with your package manager; tests that need them will say so)" >&2
  fi
fi

if [ -f tests/js/package-lock.json ]; then
  npm ci --prefix tests/js --no-audit --no-fund --loglevel=error
fi

dotnet restore Ludo.slnx --locked-mode
dotnet build Ludo.slnx --no-restore -c Release -v quiet -nologo

log=$(mktemp)
set +e
results=${LUDO_TEST_RESULTS:-TestResults}
dotnet test Ludo.slnx --no-build -c Release --filter "Category!=Load&Category!=Benchmark" \
  --blame-crash --blame-crash-dump-type mini --blame-hang-timeout 15m --blame-hang-dump-type mini \
  --results-directory "$results" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
# Each test project leaves a folder there; only those with a dump in them are worth keeping.
find "$results" -mindepth 1 -type d -empty -delete 2>/dev/null || true
# One closing line over all test projects; a test host that crashed or hung counts as an aborted run.
awk '/(Passed|Failed)! +- +Failed:/ {
       for (i = 1; i <= NF; i++) { gsub(",", "", $(i+1));
         if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     /^Test Run Aborted\./ { a++ }
     END { printf "tests: %d passed, %d failed, %d skipped", p, f, s
           if (a > 0) printf ", %d run%s aborted", a, (a > 1 ? "s" : "")
           printf "\n" }' "$log"
rm -f "$log"
exit "$status"
