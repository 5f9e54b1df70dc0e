#!/usr/bin/env bash
# A longer run of the readers' fuzz test: scripts/fuzz.sh [COUNT [SEED]] feeds COUNT mutated inputs of every
# kind (level packs and texts, configuration, version database, localization tables, language files, bundles,
# picture headers, preferences-store rows, service settings) to the game's
# readers, starting from SEED. A failure prints the seed, the kind, the input's number and the input.
set -euo pipefail
cd "$(dirname "$0")/.."
export SLIDEOUT_FUZZ_COUNT="${1:-5000}" SLIDEOUT_FUZZ_SEED="${2:-$RANDOM$RANDOM}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
echo "fuzz: count=$SLIDEOUT_FUZZ_COUNT seed=$SLIDEOUT_FUZZ_SEED"
dotnet test tests/SlideOut.Tests -c Release --nologo --filter "FullyQualifiedName~ReaderFuzzTests" --logger "console;verbosity=normal"
