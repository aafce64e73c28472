#!/usr/bin/env bash
# Draws the 40 skins of the catalogue as the game makes them and tiles them into one contact sheet:
#
#     bash scripts/skins-contact-sheet.sh [OUT_DIR]      # default: contact-sheet/skins; the sheet is OUT_DIR.png
#
# Headless (no window needed). The sheet needs ImageMagick's montage; without it the single pictures are left
# in OUT_DIR. Not part of CI.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-contact-sheet/skins}")
rm -rf "$out"
dotnet build src/Penvale.Game -v q -nologo
resources=$(realpath src/Penvale.Game/bin/Debug/net10.0/Resources)
dotnet run scripts/skins-contact-sheet.cs -- "$resources" "$out"
rm -rf "$out/.data"
if command -v montage >/dev/null; then
    montage -label '%t' "$out"/*.png -tile 8x -geometry 320x220+6+6 -pointsize 14 "$out.png"
    echo "$out.png"
else
    echo "montage (ImageMagick) not found: the pictures are in $out/"
fi
