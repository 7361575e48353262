#!/usr/bin/env bash
# Makes the README's pictures again from scripted runs in a real window (under Xvfb when there is no display).
# Run it whenever the look of the game changes:  tools/screenshots.sh [NAME-FILTER]
# Each run starts from an empty data folder and no settings of the player's, so the pictures show what a new player sees.
set -euo pipefail
cd "$(dirname "$0")/.."
filter="${1:-}"

dotnet build src/Sharks.App -c Release -nologo -v quiet >/dev/null
app=(dotnet run --no-build -c Release --project src/Sharks.App --)
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi

# picture | options of the run (the last frame is the picture)
pictures=(
  "docs/screens/main-menu.png|--scene MainMenu --frames 90"
  "docs/screens/shark-shop.png|--scene MainMenu --input docs/screens/shop.txt --frames 120"
  "docs/screens/missions.png|--scene MainMenu --input docs/screens/missions.txt --frames 160"
  "docs/screenshots/focus-main-menu.png|--scene MainMenu --input docs/focus/main-menu.txt --frames 60"
  "docs/screenshots/focus-shop.png|--scene MainMenu --input docs/focus/shop.txt --frames 120"
  "docs/screenshots/focus-pause.png|--scene MainLevel --seed 1 --input docs/focus/pause.txt --frames 120"
  "docs/screens/options-open.png|--scene MainMenu --input docs/options/open.txt --frames 150"
  "docs/screens/options-remap.png|--scene MainMenu --input docs/options/remap.txt --frames 150"
  "docs/screens/options-pad.png|--scene MainMenu --input docs/options/pad.txt --frames 150"
  "docs/screens/options-toggles.png|--scene MainMenu --input docs/options/toggles.txt --frames 150"
  "docs/level/play.png|--scene MainLevel --seed 1 --input docs/level/stage-play.txt --frames 620"
  "docs/level/complete.png|--scene MainLevel --seed 3 --input docs/level/bitten.txt --frames 890"
  "docs/level/free-play.png|--scene FreePlay --seed 1 --frames 400"
  "docs/level/saveme.png|--scene MainLevel --seed 6 --input docs/level/stage-play.txt --frames 370"
  "docs/platformer/jump.png|--scene Platformer --seed 3 --input docs/platformer/play.txt --frames 290"
  "docs/platformer/finish.png|--input docs/platformer/finish.txt --frames 960"
  "docs/shooter/play.png|--scene SpaceShooter --seed 1 --input docs/shooter/play.txt --frames 640"
  "docs/shooter/gameover.png|--scene SpaceShooter --seed 1 --input docs/shooter/gameover.txt --frames 1080"
  "docs/screenshots/ad-rewarded.png|--input docs/ads/gem-shop-video.txt --frames 560"
  "docs/window/showcase.png|--scene Showcase --frames 120"
  "docs/arcade/sharkrun.png|--scene sharkrun --seed 2 --input docs/arcade/run.txt --frames 360"
  "docs/arcade/hunt.png|--scene huntlevel1 --seed 2 --input docs/arcade/hunt.txt --frames 500"
  "docs/arcade/hunt-end.png|--scene huntlevel1 --seed 5 --input docs/arcade/hunt-end.txt --frames 840"
  "docs/arcade/goldmine.png|--scene Goldmine1 --seed 3 --input docs/arcade/run.txt --frames 420"
  "docs/arcade/ice.png|--scene icelevel1 --seed 3 --input docs/arcade/run.txt --frames 420"
  "docs/arcade/run-menu.png|--scene menu1 --frames 150"
  "docs/arcade/levels.png|--scene LevelSelection --frames 150"
  "docs/arcade/levels-more.png|--scene LevelSelection --input docs/arcade/levels-more.txt --frames 150"
)

failed=0
for entry in "${pictures[@]}"; do
  picture="${entry%%|*}"
  options="${entry#*|}"
  [[ -n "$filter" && "$picture" != *"$filter"* ]] && continue
  data="$(mktemp -d)"
  # shellcheck disable=SC2086
  if XDG_CONFIG_HOME="$data" "${run[@]}" "${app[@]}" $options --data-dir "$data" --screenshot "$picture" >"$data.log" 2>&1; then
    echo "made $picture"
  else
    echo "FAILED $picture (log: $data.log)"
    failed=1
  fi
  rm -rf "$data"
done
# The banner and the interstitial need the catalogue service to allow them; see the README's ads section.
exit $failed
