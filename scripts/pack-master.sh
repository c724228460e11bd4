#!/usr/bin/env bash
# Rewrites the packed master files from fixtures/master (the app's built-in set), then the stand-in's
# downloadable content, which carries the same set. Run it after changing a fixture table; a test fails
# while they are stale.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/Pack -v q -- master --fixtures fixtures/master \
  --out src/Vorn.Game/Resources
scripts/pack-content.sh
