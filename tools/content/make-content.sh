#!/bin/sh
# Makes every board the game ships from one seed, has the bot play all of them, and only
# then replaces the shipped maps:
#   src/Pellgrove.Game/assets/Map/{Stage,CC,Challenge,MiniGame}
#   src/Pellgrove.Game/assets/stars.csv   which stage stars are skill stars (verify proves them)
#   docs/content/results.csv        the bot's result for every stage, Challenge run and Mini board
#   docs/content/stages-1-60.png    a contact sheet of the first 60 stages (every round)
# Usage: sh tools/content/make-content.sh [SEED]   (seed 1 is what ships)
set -eu
cd "$(dirname "$0")/../.."
seed=${1:-1}
dotnet build -c Release src/Pellgrove.Maptool -v q -nologo
tool="dotnet src/Pellgrove.Maptool/bin/Release/net10.0/Pellgrove.Maptool.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

$tool generate --seed "$seed" --out "$work" --stages 1-1000 --challenge > "$work/generate.log"
$tool generate --seed "$seed" --out "$work" --mini >> "$work/generate.log"
mkdir -p docs/content
# a board the bot cannot clear stops the script here: nothing unproven ships
$tool verify "$work" --csv "$work/results.csv" > "$work/verify.log" || { grep -E '^FAIL|cleared' "$work/verify.log"; exit 1; }
grep -E 'cleared$|^stars proven' "$work/verify.log"

rm -rf src/Pellgrove.Game/assets/Map
mkdir -p src/Pellgrove.Game/assets/Map
for pool in Stage CC Challenge MiniGame; do cp -r "$work/Map/$pool" src/Pellgrove.Game/assets/Map/; done
cp "$work/stars.csv" src/Pellgrove.Game/assets/stars.csv
cp "$work/results.csv" docs/content/results.csv
$tool sheet src/Pellgrove.Game/assets/Map/Stage --levels 1-60 --out docs/content/stages-1-60.png --columns 10 --cell-width 150
echo "shipped seed $seed: $(ls src/Pellgrove.Game/assets/Map/Stage | wc -l) stage maps, $(ls src/Pellgrove.Game/assets/Map/Challenge | wc -l) Challenge maps, $(ls src/Pellgrove.Game/assets/Map/MiniGame | wc -l) Mini boards"
