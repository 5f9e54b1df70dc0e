#!/usr/bin/env bash
# Opens SlideOut. On Debian it first installs the GL and font packages the window needs when they are missing
# (as root or through sudo), and the C toolchain the native link needs, then builds in Release, publishes the app
# compiled ahead of time to a native executable (NativeAOT: the fast start-up, the small footprint) and starts it;
# options are passed on. With --build-only it builds what it would run, without
# starting it, and prints as its last line the command that starts it (options can be appended to it).
# --install / --uninstall put the published game on the user's desktop or take it off (scripts/desktop-install.sh).
set -euo pipefail
cd "$(dirname "$0")"
[ "${1:-}" = "--uninstall" ] && exec scripts/desktop-install.sh uninstall

scripts/ensure-packages.sh run.sh clang zlib1g-dev libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core fonts-droid-fallback fonts-noto-cjk libasound2 xdg-user-dirs

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/SlideOut.App/SlideOut.App.csproj -c Release --nologo -v q "-clp:ErrorsOnly;NoSummary" >&2
dotnet publish src/SlideOut.App/SlideOut.App.csproj -c Release --no-build --nologo -v q "-clp:ErrorsOnly;NoSummary" >&2
app=("$PWD/src/SlideOut.App/bin/Release/net10.0/publish/SlideOut.App")
case "${1:-}" in
  --install) exec scripts/desktop-install.sh install "$PWD/src/SlideOut.App/bin/Release/net10.0/publish" ;;
esac
if [ "${1:-}" = "--build-only" ]; then
  printf '%q ' "${app[@]}" | sed 's/ $//'
  echo
  exit 0
fi
exec "${app[@]}" "$@"
