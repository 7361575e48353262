#!/usr/bin/env bash
# Pictures of every scene, for seeing what a change to the drawing changed:
#   tools/scene-pictures.sh DIR            the README's scripted pictures and one of every scene, into DIR
#   tools/scene-pictures.sh --compare A B  how many pixels differ between the pictures of two such folders
# The runs are unpaced (target-fps 0: a fixed 1/60 s a frame) and seeded (seed 1 unless a picture names its own), so
# that the same commit makes the same pictures.
# The comparison needs ImageMagick (sudo apt-get install imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" = "--compare" ]; then
  a="${2:?folder A}"; b="${3:?folder B}"
  differ=0
  while IFS= read -r picture; do
    name="${picture#"$a"/}"
    if [ ! -f "$b/$name" ]; then echo "missing  $name"; differ=1; continue; fi
    mkdir -p "$(dirname "$b/diff/$name")"
    # AE: the number of pixels that differ at all; the diff picture shows where.
    pixels=$(compare -metric AE "$picture" "$b/$name" "$b/diff/$name" 2>&1 >/dev/null || true)
    if [ "$pixels" = "0" ]; then echo "same     $name"; else echo "DIFFERS  $name ($pixels pixels)"; differ=1; fi
  done < <(find "$a" -name '*.png' -not -path "$a/diff/*" | sort)
  exit $differ
fi

out="${1:?folder for the pictures}"
dotnet build src/Sharks.App -c Release -nologo -v quiet >/dev/null
app=(dotnet run --no-build -c Release --project src/Sharks.App --)
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi

# The README's pictures as tools/screenshots.sh makes them (docs/level/play.png becomes level-play.png), then
pictures=()
while IFS= read -r entry; do
  picture="${entry%%|*}"; picture="${picture#docs/}"; picture="${picture//\//-}"
  pictures+=("$picture|${entry#*|}")
done < <(sed -n 's/^  "\(docs\/[^"|]*\.png|[^"]*\)"$/\1/p' tools/screenshots.sh)
# Every scene of the list, a second into it.
while IFS= read -r scene; do
  pictures+=("scene-$scene.png|--scene $scene --seed 1 --frames 60")
done < <(grep -o '"name": *"[^"]*"' src/Sharks/content/scenes.json | sed 's/.*"\([^"]*\)"$/\1/')

mkdir -p "$out"
failed=0
for entry in "${pictures[@]}"; do
  picture="$out/${entry%%|*}"
  options="${entry#*|}"
  [[ "$options" == *--seed* ]] || options="$options --seed 1"
  data="$(mktemp -d)"
  # shellcheck disable=SC2086
  if "${run[@]}" "${app[@]}" $options --target-fps 0 --data-dir "$data" --screenshot "$picture" >"$data.log" 2>&1; then
    echo "made $picture"
  else
    echo "FAILED $picture (log: $data.log)"
    failed=1
  fi
  rm -rf "$data"
done
exit $failed
