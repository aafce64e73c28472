#!/usr/bin/env bash
# Runs the benchmark (Release build) under Xvfb when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
cmd=(dotnet run -c Release --project tests/Penvale.Benchmark -- "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"
fi
exec "${cmd[@]}"
