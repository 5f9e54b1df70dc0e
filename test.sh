#!/usr/bin/env bash
# The one test command: installs what the tests need when it is missing (Debian; as root or through sudo),
# builds everything in Release once, runs every test project (the window tests need a display, so the run
# happens inside a virtual X server), and verifies the shipped level packs.
set -euo pipefail
cd "$(dirname "$0")"

scripts/ensure-packages.sh test.sh clang zlib1g-dev xvfb xauth xdotool libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core fonts-droid-fallback fonts-noto-cjk libasound2 xdg-user-dirs desktop-file-utils appstream strace
command -v xvfb-run >/dev/null 2>&1 || { echo "test.sh: xvfb-run is required for the window tests" >&2; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build SlideOut.sln -c Release --nologo -v q
# The window tests start the app as it ships: published, compiled ahead of time to a native executable.
dotnet publish src/SlideOut.App/SlideOut.App.csproj -c Release --no-build --nologo -v q

# Every test project of the solution; the window tests open real windows on the virtual display. -noreset: by
# default Xvfb resets when its last client leaves, and a window opened during that reset is refused.
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test SlideOut.sln -c Release --no-build --nologo

if [ -d tools/SlideOut.Forge ] && compgen -G "content/modes/*.json" >/dev/null; then
  dotnet run -c Release --no-build --project tools/SlideOut.Forge -- verify content/modes
fi
echo "test.sh: all tests passed"
