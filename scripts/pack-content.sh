#!/usr/bin/env bash
# Rewrites the stand-in's downloadable content (manifests, bundles, master and resource files, by version)
# from fixtures/content and the app's packed master files. Run it after changing either; a test fails
# while the content is stale.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/Pack -v q -- content --in fixtures/content \
  --master src/Vorn.Game/Resources \
  --out fixtures/standin/content/resource/content
