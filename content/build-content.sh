#!/usr/bin/env bash
# Builds the demo game's two content versions into one content tree for `tools serve`:
#   u37.0.17  the base (content/package), which the player also ships as its built-in package;
#   u37.0.18  the base with the files of content/updates/u37.0.18 changed or added, listed first, so that a player
#             on the base updates to it.
# The game code (content/QimModule, content/Tarvo) is compiled first; its assemblies go into the package as assets.
# Usage: content/build-content.sh <tree folder>   (CONFIGURATION=Release to build the game code in Release; the
# player's build uses its own configuration, Debug for `dotnet run`, so keep the two the same)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
if [ $# -ne 1 ] || [ -z "$1" ]; then
  echo "usage: content/build-content.sh <tree folder>" >&2
  exit 2
fi
config="${CONFIGURATION:-Debug}"
mkdir -p "$1"
tree="$(cd "$1" && pwd)"

dotnet build "$here/Tarvo/Tarvo.csproj" -c "$config" -nologo -v q
dotnet build "$repo/tools/Qim.Tools/Qim.Tools.csproj" -c "$config" -nologo -v q

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cp -R "$here/package/." "$work/"
cp -R "$here/updates/u37.0.18/." "$work/"

tools() { dotnet run --project "$repo/tools/Qim.Tools" -c "$config" --no-build -- "$@"; }
tools build --content "$here/package" --out "$tree" --version u37.0.17
tools build --content "$work" --out "$tree" --version u37.0.18
echo "content tree: $tree (serve it with: dotnet run --project tools/Qim.Tools -- serve --root $tree)"
