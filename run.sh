#!/usr/bin/env bash
# Opens SlideOut. On Debian it first installs the GL and font packages the window needs when they are missing
# (as root or through sudo), then builds in Release and starts the game; options are passed on.
set -euo pipefail
cd "$(dirname "$0")"

scripts/ensure-packages.sh run.sh libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core fonts-droid-fallback libasound2 xdg-user-dirs

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/SlideOut.App/SlideOut.App.csproj -c Release --nologo -v q "-clp:ErrorsOnly;NoSummary" >&2
dotnet src/SlideOut.App/bin/Release/net10.0/SlideOut.App.dll "$@"
