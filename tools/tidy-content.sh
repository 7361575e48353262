#!/usr/bin/env bash
# Puts the game's content in its tidy form, so that hand-edited files stay clean; safe to run again at any time
# (a tidy file stays as it is): the schema written from the code, every scene and template file tidied (defaults
# dropped, numbers short, widgets' anchors as a place, drawing layers by name, the schema named), then every scene
# and template checked as the game reads them.
#
#   tools/tidy-content.sh [CONTENT-DIR]     # default src/Sharks/content
set -euo pipefail
cd "$(dirname "$0")/.."
content="${1:-src/Sharks/content}"
dotnet build src/Sharks.App -nologo -v quiet >/dev/null
game=(dotnet src/Sharks.App/bin/Debug/net10.0/shark-reef.dll)
"${game[@]}" --write-schema "$content/scene-files.schema.json" >/dev/null
"${game[@]}" --tidy-content "$content"
"${game[@]}" --check-content "$content"
