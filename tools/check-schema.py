#!/usr/bin/env python3
"""Checks every scene and template file against the schema the game writes (as an editor would underline them).

    tools/check-schema.py [CONTENT-DIR]      # default src/Sharks/content

Needs the Python package jsonschema (Debian: python3-jsonschema). Prints one line a mistake; exit 1 when any.
The game's own check (shark-reef --check-content) goes further: it reads the files as the game does.
"""
import json
import sys
from pathlib import Path

try:
    import jsonschema
except ImportError:
    print("tools/check-schema.py: needs the jsonschema package (sudo apt-get install python3-jsonschema)", file=sys.stderr)
    sys.exit(2)

root = Path(sys.argv[1] if len(sys.argv) > 1 else "src/Sharks/content")
schema = json.loads((root / "scene-files.schema.json").read_text())
validator = jsonschema.validators.validator_for(schema)(schema)
bad = 0
files = sorted(list((root / "scenes").glob("*.json")) + list((root / "templates").glob("*.json")))
for f in files:
    for e in validator.iter_errors(json.loads(f.read_text())):
        print(f"{f.relative_to(root)}: {'/'.join(str(p) for p in e.absolute_path)}: {e.message[:200]}")
        bad += 1
print(f"{len(files)} files, {bad} mistakes against the schema")
sys.exit(1 if bad else 0)
