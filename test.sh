#!/usr/bin/env bash
# Builds DriveDash and runs every test. Tests that need a display run under xvfb-run when
# there is no display; where xvfb-run is missing it is installed when we can (root with
# apt-get), otherwise those tests report themselves skipped with the reason.
set -euo pipefail
cd "$(dirname "$0")"

display_packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 libasound2)

wrap=()
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    if [[ "$(id -u)" == 0 ]] && command -v apt-get >/dev/null 2>&1; then
      echo "test.sh: installing Xvfb and Mesa for the window tests"
      (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${display_packages[@]}") >/dev/null \
        || echo "test.sh: could not install Xvfb; the window tests will be skipped"
    fi
  fi
  if command -v xvfb-run >/dev/null 2>&1; then
    # -noreset: a server that reset whenever its last window closed would refuse the next test's
    # window for a moment.
    wrap=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset")
    own_display=1
  else
    export DRIVEDASH_NO_DISPLAY_REASON="no display, and xvfb-run is not installed (as root: apt-get install ${display_packages[*]})"
    echo "test.sh: $DRIVEDASH_NO_DISPLAY_REASON; the window tests will be skipped"
  fi
fi

results="$(pwd)/TestResults"
rm -rf "$results"
dotnet build DriveDash.sln -c Debug -nologo -v quiet
status=0
# The test projects run side by side. Under Xvfb each gets a screen of its own: a window test that
# reads the screen, or finds a window by its title, must not meet another project's windows.
pids=()
server=100
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  run=(dotnet test "$project" --no-build -c Debug -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results")
  if [[ -n "${own_display:-}" ]]; then
    run=("${wrap[@]:0:2}" -n "$server" "${wrap[@]:2}" "${run[@]}")
    server=$((server + 10))
  fi
  "${run[@]}" &
  pids+=($!)
done
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done

# One plain closing line with the totals of every test project.
python3 - "$results" <<'PY' || true
import glob, sys, xml.etree.ElementTree as ET
passed = failed = skipped = 0
for f in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(f).getroot().find(".//{*}Counters")
    if c is None:
        continue
    passed += int(c.get("passed", 0))
    failed += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
    skipped += int(c.get("notExecuted", 0))
print(f"{passed} passed, {failed} failed, {skipped} skipped")
PY
exit $status
