#!/usr/bin/env bash
# Installs the Debian packages named as arguments that are not installed yet, as root or through sudo.
# Does nothing where there is no dpkg. Usage: scripts/ensure-packages.sh CALLER PACKAGE...
# (CALLER is the name put in front of the messages, e.g. run.sh.)
set -euo pipefail

caller="$1"
shift
missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "$@"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
fi
if [ ${#missing[@]} -gt 0 ]; then
  echo "$caller: installing ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then sudo=""; elif command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "$caller: need root or sudo to install: ${missing[*]}" >&2
    exit 1
  fi
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi
