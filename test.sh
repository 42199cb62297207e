#!/usr/bin/env bash
# Runs every test. Sets itself up: restores packages and, on Linux, installs Xvfb (the window
# tests run the real game under a virtual display) when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
if [ "$(uname -s)" = "Linux" ] && [ ${#need_pkgs[@]} -gt 0 ]; then
  echo "Installing ${need_pkgs[*]} for the window tests..."
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  if ! { $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null; }; then
    echo "Could not install ${need_pkgs[*]} (try: sudo apt-get install ${need_pkgs[*]})." >&2
    # CI must run the window tests; on a desktop the others still run and the window tests say they were skipped.
    [ -n "${CI:-}" ] && exit 1
    echo "The window tests will be skipped." >&2
  fi
fi

dotnet restore --nologo -v q
log=$(mktemp)
set +e
dotnet test --nologo --no-restore -c Release "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
# One plain summary line for tools that read it.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "${passed:-0} passed, ${failed:-0} failed"
exit "$status"
