#!/usr/bin/env bash
# Takes a picture of every scene of the scene list, and of the scripted journeys of the README's pictures, in a real
# window (under Xvfb when there is no display), so that two builds can be compared picture for picture:
#
#   tools/scene-shots.sh OUT-DIR [CHECKOUT]      # pictures of the build in CHECKOUT (default: this checkout)
#   tools/compare-shots.py BEFORE-DIR AFTER-DIR  # every picture the same, pixel for pixel
#
# Take the "before" set from a checkout of the unchanged code (git archive HEAD | tar -x -C /tmp/before) before a
# change to the content, and the "after" set once it is done. Every run steps 1/60 s a frame (an input script is
# always given) and starts from an empty data folder, so the same build always makes the same pictures.
set -euo pipefail
out="$(realpath -m "${1:?usage: tools/scene-shots.sh OUT-DIR [CHECKOUT]}")"
repo="$(realpath "${2:-$(dirname "$0")/..}")"
here="$(realpath "$(dirname "$0")")"
mkdir -p "$out"
cd "$repo"

dotnet build src/Sharks.App -c Release -nologo -v quiet >/dev/null
app=(dotnet run --no-build -c Release --project src/Sharks.App --)
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi

still="$(mktemp)"
echo "# nothing pressed: the scene as it stands" >"$still"

# picture | options of the run (the last frame is the picture)
pictures=()
for scene in $(python3 -c 'import json,sys; print(" ".join(s["name"] for s in json.load(open(sys.argv[1]))["scenes"]))' src/Sharks/content/scenes.json); do
  pictures+=("scene-$scene|--scene $scene --seed 1 --input $still --frames 90")
done
# The journeys live in the checkout being pictured; the ones of this checkout's scripts when it has none.
journey() { if [ -f "$repo/$1" ]; then echo "$repo/$1"; else echo "$here/../$1"; fi; }
pictures+=(
  "shop|--scene MainMenu --seed 1 --input $(journey docs/screens/shop.txt) --frames 120"
  "level-play|--scene MainLevel --seed 1 --input $(journey docs/level/stage-play.txt) --frames 620"
  "level-complete|--scene MainLevel --seed 3 --input $(journey docs/level/bitten.txt) --frames 890"
  "level-saveme|--scene MainLevel --seed 6 --input $(journey docs/level/stage-play.txt) --frames 370"
  "platformer|--scene Platformer --seed 3 --input $(journey docs/platformer/play.txt) --frames 290"
  "shooter|--scene SpaceShooter --seed 1 --input $(journey docs/shooter/play.txt) --frames 1330"
  "gem-shop|--seed 1 --input $(journey docs/ads/gem-shop-video.txt) --frames 560"
  "sharkrun|--scene sharkrun --seed 2 --input $(journey docs/arcade/run.txt) --frames 360"
  "hunt|--scene huntlevel1 --seed 2 --input $(journey docs/arcade/hunt.txt) --frames 500"
  "goldmine|--scene Goldmine1 --seed 3 --input $(journey docs/arcade/run.txt) --frames 420"
)
for j in "$here"/shots/*.txt; do
  [ -f "$j" ] || continue
  name="$(basename "$j" .txt)"
  pictures+=("$name|$(head -1 "$j" | sed 's/^# options: //') --input $j")
done

failed=0
for entry in "${pictures[@]}"; do
  picture="$out/${entry%%|*}.png"
  options="${entry#*|}"
  data="$(mktemp -d)"
  # shellcheck disable=SC2086
  if "${run[@]}" "${app[@]}" $options --data-dir "$data" --screenshot "$picture" >"$data.log" 2>&1; then
    echo "made $picture"
  else
    echo "FAILED $picture (log: $data.log)"
    failed=1
  fi
  rm -rf "$data"
done
rm -f "$still"
exit $failed
