#!/usr/bin/env bash
# Pictures of every screen in both languages at 960x540, 1280x720 and 1920x1080, into OUT_DIR (default
# ./screen-sweep), one PNG per screen, language and size, each drawn in the real window under a private Xvfb.
# Screens that fail to open, or that show Chinese in English, are named at the end. Not run by CI.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-screen-sweep}")"
only="${2:-all}"
dotnet build "$root/tests/Penvale.Game.Tests" -v q -nologo | grep -E " error |rror\(s\)" || true
dll="$root/tests/Penvale.Game.Tests/bin/Debug/net10.0/Penvale.Game.Tests.dll"
first="${PENVALE_TEST_DISPLAYS:-90-199}"; first="${first%%-*}"
pids=(); n=0
for lang in zh en; do
  for size in 960x540 1280x720 1920x1080; do
    display=$((first + n)); n=$((n + 1))
    (
      Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
      trap 'kill $xvfb 2>/dev/null' EXIT
      sleep 1
      DISPLAY=":$display" dotnet "$dll" --window-test Penvale.Game.Tests.Menus.ScreenSweep Draw "$lang" "${size%x*}" "${size#*x}" "$out" "$only" \
        > "$out-$lang-$size.log" 2>&1 || { echo "$lang $size:"; grep '^\[sweep\]' "$out-$lang-$size.log" || tail -5 "$out-$lang-$size.log"; }
    ) & pids+=($!)
  done
done
status=0
for p in "${pids[@]}"; do wait "$p" || status=1; done
echo "$(ls "$out"/*.png 2>/dev/null | wc -l) pictures in $out"
exit $status
