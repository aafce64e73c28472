#!/usr/bin/env bash
# Renders every shipped level in the window, its hint shown (on a bomb level the hint's bombs placed, fuses
# still burning), and tiles the shots into one contact sheet per level folder:
#
#     bash scripts/contact-sheet.sh [OUT_DIR]        # default: contact-sheet/ (SIZE=1280x720 to change the size)
#
# Each level runs in its own program with a fresh data folder, under Xvfb when there is no display. The sheets
# need ImageMagick's montage; without it the single shots are left in OUT_DIR/<Folder>/. Not part of CI (slow).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-contact-sheet}")
size=${SIZE:-960x540}
jobs=${JOBS:-4}
dotnet build src/Penvale.Desktop -c Release -v q -nologo
bin=$(realpath src/Penvale.Desktop/bin/Release/net10.0)
levels="$bin/Resources/Prefabs/Levels"
# No outside address: network time goes to a closed loopback port. No login panel over the shots.
export PENVALE_TIME_PROBES=http://127.0.0.1:9/ PENVALE_LOGIN_AT_START=off

shot() {
    local folder=${1%/*} name=${1#*/} data
    data=$(mktemp -d)
    local hint=(--show-hint --frames 12)
    [ "$folder" = Bomb ] && hint=(--play-hint --frames 30)
    local run=(dotnet "$bin/Penvale.dll" --data-dir "$data" --size "$size" --level "$folder/$name" "${hint[@]}" --screenshot "$out/$folder/$name.png")
    if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 ${size}x24" "${run[@]}"); fi
    "${run[@]}" >"$data/out.log" 2>&1 || { echo "failed: $folder/$name (log: $data/out.log)"; return 0; }
    rm -rf "$data"
}
export -f shot
export bin out size

for dir in "$levels"/*/; do mkdir -p "$out/$(basename "$dir")"; done
(cd "$levels" && ls -1 */*.json | sed 's/\.json$//') | xargs -P "$jobs" -I{} bash -c 'shot "$@"' _ {}

if command -v montage >/dev/null; then
    for dir in "$out"/*/; do
        folder=$(basename "$dir")
        shopt -s nullglob; files=("$dir"*.png); shopt -u nullglob
        [ ${#files[@]} -eq 0 ] && continue
        montage -label '%t' "${files[@]}" -tile 4x -geometry 480x270+6+6 -pointsize 18 "$out/$folder.png"
        echo "$out/$folder.png (${#files[@]} levels)"
    done
else
    echo "montage (ImageMagick) not found: the shots are in $out/<Folder>/"
fi
