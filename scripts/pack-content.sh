#!/usr/bin/env bash
# Rewrites the stand-in's downloadable content (manifests, bundles, master and resource files, by version)
# from fixtures/content and the app's packed master files, after drawing the art from fixtures/art, writing the
# action timelines from their shapes and laying out the story scripts. Run it after changing either; a test fails
# while the content is stale.
set -euo pipefail
cd "$(dirname "$0")/.."
# The drawn art (fixtures/art/README.md): PNG files and sprite atlases, built in and in the bundle folders.
dotnet run --project tools/Pack -v q -- art --in fixtures/art --resources src/Vorn.Game/Resources \
  --bundles fixtures/content/assetbundle
# The action timelines of every fixture unit, built in and in a bundle of their own.
rm -rf fixtures/content/assetbundle/1/timelines src/Vorn.Game/Resources/Assets/Vorn/Units
dotnet run --project tools/Pack -v q -- timelines --shapes fixtures/timelines --master fixtures/master \
  --out src/Vorn.Game/Resources --out fixtures/content/assetbundle/1/timelines
# The story scripts, as the catalogue names them, in a bundle of their own.
dotnet run --project tools/Pack -v q -- comics --in fixtures/comics --out fixtures/content/assetbundle/1/comics
# The units' talks, below each unit's folder, in a bundle of their own.
dotnet run --project tools/Pack -v q -- comics --in fixtures/talks --out fixtures/content/assetbundle/1/talks --folder Assets/Vorn/Units
# The story scripts, built in under their catalogue folder.
rm -rf src/Vorn.Game/Resources/Comics
mkdir -p src/Vorn.Game/Resources/Comics
cp -r fixtures/comics/uo src/Vorn.Game/Resources/Comics/uo
# The tutorial guide scripts, checked and built in.
dotnet run --project tools/Pack -v q -- guides --in fixtures/guides --out src/Vorn.Game/Resources
# The layouts' clips, checked and built in.
dotnet run --project tools/Pack -v q -- clips --in fixtures/clips --out src/Vorn.Game/Resources
# The materials (backgrounds' scrolling, the spell-card cut-in's crack colours), checked and built in.
dotnet run --project tools/Pack -v q -- materials --in fixtures/materials.json --out src/Vorn.Game/Resources
# The battle's particle effects, checked and built in.
dotnet run --project tools/Pack -v q -- effects --in fixtures/effects.json --out src/Vorn.Game/Resources
dotnet run --project tools/Pack -v q -- content --in fixtures/content \
  --master src/Vorn.Game/Resources \
  --out fixtures/standin/content/resource/content
