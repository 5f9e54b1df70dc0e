#!/usr/bin/env bash
# Opens SlideOut. On Debian it first installs the GL and font packages the window needs when they are missing
# (as root or through sudo), then builds in Release and starts the game; options are passed on.
set -euo pipefail
cd "$(dirname "$0")"

packages=(libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core fonts-droid-fallback)
missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
fi
if [ ${#missing[@]} -gt 0 ]; then
  echo "run.sh: installing ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then sudo=""; elif command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "run.sh: need root or sudo to install: ${missing[*]}" >&2
    exit 1
  fi
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/SlideOut.App/SlideOut.App.csproj -c Release --nologo -v q "-clp:ErrorsOnly;NoSummary" >&2
dotnet src/SlideOut.App/bin/Release/net10.0/SlideOut.App.dll "$@"
