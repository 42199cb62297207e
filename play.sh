#!/usr/bin/env bash
# Plays the game in a window. Builds first; any option is passed to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build desktop -c Release --nologo -v q -o artifacts/game >/dev/null
exec artifacts/game/responder "$@"
