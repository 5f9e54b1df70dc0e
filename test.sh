#!/usr/bin/env bash
# The one test command: installs what the tests need when it is missing (Debian; as root or through sudo),
# builds everything in Release once, runs every test project, and verifies the shipped level packs.
# After the build, the app's publish (compiled ahead of time, for the window tests), the test projects that need
# no window and the packs' verification run at the same time; the window tests start once the app is published.
set -euo pipefail
cd "$(dirname "$0")"

scripts/ensure-packages.sh test.sh clang zlib1g-dev xvfb xauth xdotool libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core fonts-droid-fallback fonts-noto-cjk libasound2 xdg-user-dirs desktop-file-utils appstream strace
command -v xvfb-run >/dev/null 2>&1 || { echo "test.sh: xvfb-run is required for the window tests" >&2; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build SlideOut.sln -c Release --nologo -v q
echo "test.sh: built in ${SECONDS} s"

logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
names=()
pids=()
# Runs a step in the background, its output kept in a log printed when it is done, with its time.
step() {
  local name="$1"
  shift
  names+=("$name")
  (
    start=$SECONDS
    rc=0
    "$@" || rc=$?
    echo $((SECONDS - start)) >"$logs/$name.seconds"
    exit $rc
  ) >"$logs/$name.log" 2>&1 &
  pids+=($!)
}

window_tests() {
  # The window tests start the app as it ships: published, compiled ahead of time to a native executable.
  # (Each command checks its own status: run as a step, the function is outside set -e.)
  dotnet publish src/SlideOut.App/SlideOut.App.csproj -c Release --no-build --nologo -v q || return
  # Each window test starts a virtual X server of its own for the app (tests/SlideOut.Desktop.Tests/
  # VirtualDisplay.cs); this one is the process's display, for the tests that open a window inside the test
  # process. -noreset: by default Xvfb resets when its last client leaves, and a window opened during that
  # reset is refused.
  xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/SlideOut.Desktop.Tests -c Release --no-build --nologo
}

step window-tests window_tests
# Every other test project of the solution.
for project in $(dotnet sln SlideOut.sln list | grep '\.Tests\.csproj$'); do
  name=$(basename "$project" .csproj)
  [ "$name" = SlideOut.Desktop.Tests ] && continue
  step "$name" dotnet test "$project" -c Release --no-build --nologo
done
if [ -d tools/SlideOut.Forge ] && compgen -G "content/modes/*.json" >/dev/null; then
  step forge-verify dotnet run -c Release --no-build --project tools/SlideOut.Forge -- verify content/modes
fi

failed=()
for i in "${!pids[@]}"; do
  if wait "${pids[$i]}"; then status=passed; else status=FAILED; failed+=("${names[$i]}"); fi
  echo "== ${names[$i]}: $status in $(cat "$logs/${names[$i]}.seconds" 2>/dev/null || echo '?') s"
  cat "$logs/${names[$i]}.log"
done
if [ ${#failed[@]} -gt 0 ]; then
  echo "test.sh: failed: ${failed[*]}" >&2
  exit 1
fi
echo "test.sh: all tests passed in ${SECONDS} s"
