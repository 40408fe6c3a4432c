#!/usr/bin/env bash
# Builds the demo game's two content versions into one content tree for `tools serve`:
#   u37.0.17  the base (content/package), which the player also ships as its built-in package;
#   u37.0.18  the base with the files of content/updates/u37.0.18 changed or added, listed first, so that a player
#             on the base updates to it.
# The game code (content/QimModule, content/Tarvo) is compiled first; its assemblies go into both as package assets.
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

# Each version's content folder: the base package with the staged game code over it, and for the update its files over that.
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/u37.0.17" "$work/u37.0.18"
cp -R "$here/package/." "$work/u37.0.17/"
cp -R "$here/obj/gamecode/$config/." "$work/u37.0.17/"
cp -R "$work/u37.0.17/." "$work/u37.0.18/"
cp -R "$here/updates/u37.0.18/." "$work/u37.0.18/"

tools() { dotnet run --project "$repo/tools/Qim.Tools" -c "$config" --no-build -- "$@"; }
tools build --content "$work/u37.0.17" --out "$tree" --version u37.0.17
tools build --content "$work/u37.0.18" --out "$tree" --version u37.0.18
echo "content tree: $tree (serve it with: dotnet run --project tools/Qim.Tools -- serve --root $tree)"
