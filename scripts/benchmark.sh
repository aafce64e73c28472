#!/usr/bin/env bash
# Runs the benchmark (Release build) under Xvfb when there is no display. Not part of the test run: its
# figures depend on the machine. --check exits 1 when a row misses its target or a row's own check fails.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Penvale.Desktop >/dev/null
dotnet build -c Release tests/Penvale.Benchmark >/dev/null
# The start and memory rows run the program as it ships: published for this machine, compiled ahead of time.
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
shipped=tests/Penvale.Benchmark/bin/Release/shipped
dotnet publish -c Release -r "$rid" --self-contained false src/Penvale.Desktop -o "$shipped" >/dev/null
export PENVALE_BENCH_GAME="$PWD/$shipped/Penvale"
cmd=(dotnet tests/Penvale.Benchmark/bin/Release/net10.0/Penvale.Benchmark.dll "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  # A screen larger than the window: the cold-start row reads the window's pixels back from the screen.
  exec xvfb-run -a -s "-screen 0 1920x1080x24 -nolisten tcp" "${cmd[@]}"
fi
exec "${cmd[@]}"
