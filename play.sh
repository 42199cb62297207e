#!/usr/bin/env bash
# Plays the game in a window. Builds first; any option is passed to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
# Quiet when the build works; its messages when it does not.
if ! out=$(dotnet build desktop -c Release --nologo -v q -o artifacts/game 2>&1); then
  printf '%s\n' "$out" >&2
  echo "play.sh: the game did not build (messages above)" >&2
  exit 1
fi
exec artifacts/game/responder "$@"
