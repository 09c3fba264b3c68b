#!/usr/bin/env bash
# Checks the formatting, builds and runs every test project, then prints one line: "N passed, N failed[, N skipped]".
set -euo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
# Desktop tests open a real OpenAL device; the null driver makes that work without sound hardware.
export ALSOFT_DRIVERS=null

# The code's formatting and naming (.editorconfig) are part of the check; `dotnet format Pulp.sln` puts them right.
if ! dotnet format Pulp.sln --verify-no-changes; then
  echo "The code is not formatted as .editorconfig asks: run 'dotnet format Pulp.sln' and commit the result." >&2
  exit 1
fi

log="$(mktemp)"
trap 'rm -f "$log"' EXIT

# Desktop tests need a display, so the whole run goes under a virtual one.
set +e
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Pulp.sln -c Release 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# Per-project lines look like: "Passed!  - Failed:     0, Passed:    56, Skipped:     0, Total:    56, ..."
passed=0 failed=0 skipped=0 projects=0
while IFS= read -r line; do
  if [[ "$line" =~ Failed:[[:space:]]*([0-9]+),[[:space:]]*Passed:[[:space:]]*([0-9]+),[[:space:]]*Skipped:[[:space:]]*([0-9]+) ]]; then
    failed=$((failed + BASH_REMATCH[1]))
    passed=$((passed + BASH_REMATCH[2]))
    skipped=$((skipped + BASH_REMATCH[3]))
    projects=$((projects + 1))
  fi
done < <(grep -E '^[[:space:]]*(Passed|Failed)![[:space:]]+-' "$log" || true)

if ((projects == 0)); then
  echo "No test results: the build or the test host failed (exit code $status)." >&2
  exit 1
fi

if ((status != 0 && failed == 0)); then
  # Tests that ran passed, but something else broke (usually a project that didn't build).
  grep -E "error [A-Z]+[0-9]+" "$log" | sort -u >&2 || true
  echo "dotnet test exited with code $status although no test failed; see the errors above." >&2
fi

summary="$passed passed, $failed failed"
if ((skipped > 0)); then
  summary+=", $skipped skipped"
fi
echo "$summary"

if ((status != 0 || failed > 0)); then
  exit 1
fi
