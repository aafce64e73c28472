#!/usr/bin/env bash
# Builds and runs every test. Window tests need a display: without one, Xvfb provides it.
set -euo pipefail
cd "$(dirname "$0")/.."
# -m:1: the test projects run one after the other, so their windows never share a display at once.
cmd=(dotnet test Penvale.sln -m:1 --logger "console;verbosity=minimal" "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  if ! command -v xvfb-run >/dev/null; then
    echo "No display and no xvfb-run: window tests will be skipped (install xvfb xauth)." >&2
    exec "${cmd[@]}"
  fi
  exec xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"
fi
exec "${cmd[@]}"
