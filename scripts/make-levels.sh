#!/usr/bin/env bash
# Regenerates the shipped level packs under content/levels/ with fixed seeds and a fixed version stamp,
# writes content/levels/manifest.json and checks every file with the level tool.
# Bump STAMP whenever the geometry changes, so saved progress of changed levels is discarded.
set -euo pipefail
cd "$(dirname "$0")/.."

STAMP=1766448000000
LEVELS_PER_PACK=30
OUT=content/levels

# bundle | id | name | description | unlock type | unlock amount | fewest pieces | most pieces | seed
PACKS=(
  "Basic|basic_beginner|Beginner|Small boards to learn the ropes|None|0|3|4|101"
  "Basic|basic_easy|Easy|A few more pieces to fit|None|0|5|6|102"
  "Basic|basic_medium|Medium|Boards that make you think|Stars|15|7|9|103"
  "Basic|basic_hard|Hard|Many pieces, tight fits|Stars|40|10|12|104"
  "Basic|basic_expert|Expert|For the patient puzzler|Stars|70|13|15|105"
  "Extra|extra_large|Large|Big boards, lots of pieces|Coins|500|16|19|201"
  "Extra|extra_huge|Huge|The largest boards there are|Stars|120|20|24|202"
)

dotnet build src/Piecefit.LevelGen -c Release -v quiet -nologo >/dev/null
TOOL=(dotnet src/Piecefit.LevelGen/bin/Release/net10.0/Piecefit.LevelGen.dll)

for row in "${PACKS[@]}"; do
  IFS='|' read -r bundle id name desc type amount min max seed <<<"$row"
  rm -rf "${OUT:?}/$id"
  "${TOOL[@]}" generate --count "$LEVELS_PER_PACK" --min-pieces "$min" --max-pieces "$max" --prefix "$id" \
    --out "$OUT/$id" --overwrite --seed "$seed" --timestamp "$STAMP" >/dev/null
done

{
  printf '{"bundles":['
  current=""
  first_pack=1
  for row in "${PACKS[@]}"; do
    IFS='|' read -r bundle id name desc type amount min max seed <<<"$row"
    if [ "$bundle" != "$current" ]; then
      [ -n "$current" ] && printf ']},'
      printf '{"bundleName":"%s","packs":[' "$bundle"
      current=$bundle
      first_pack=1
    fi
    [ "$first_pack" = 1 ] || printf ','
    first_pack=0
    printf '{"packId":"%s","packName":"%s","packDescription":"%s","unlockType":"%s","unlockAmount":%s,"levels":[' \
      "$id" "$name" "$desc" "$type" "$amount"
    for ((i = 0; i < LEVELS_PER_PACK; i++)); do
      [ "$i" = 0 ] && printf '"levels/%s/%s"' "$id" "$id" || printf ',"levels/%s/%s_%d"' "$id" "$id" "$i"
    done
    printf ']}'
  done
  printf ']}]}\n'
} >"$OUT/manifest.json"

for row in "${PACKS[@]}"; do
  IFS='|' read -r bundle id rest <<<"$row"
  "${TOOL[@]}" validate "$OUT/$id" --require-grid | tail -n 1
done
