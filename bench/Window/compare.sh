#!/usr/bin/env bash
# The window side by side with a bare Raylib-cs program (the window-anchor tool's compare), on each
# screen at each size: publishes the game as run.sh does, makes the stored player's data folder, and
# prints compare's table for every pair.
#
#   bench/Window/compare.sh [--runs N] [--sizes "540x960 1080x1920"] [--screens "level1 idle menu leaderboard"] [--cores A,B]
#
# The tool is looked for beside the checkout (../shared/tools/window-anchor/compare); WINDOW_ANCHOR names it otherwise.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
runs=3 sizes="540x960 1080x1920" screens="level1 idle menu leaderboard" cores=()
while [ $# -gt 0 ]; do case "$1" in
  --runs) runs=$2; shift 2;; --sizes) sizes=$2; shift 2;; --screens) screens=$2; shift 2;;
  --cores) cores=(--cores "$2"); shift 2;;
  *) echo "compare.sh: unknown option $1" >&2; exit 2;; esac; done
anchor=${WINDOW_ANCHOR:-}
if [ -z "$anchor" ]; then
  for c in "$root/../shared/tools/window-anchor/compare" /work/shared/tools/window-anchor/compare; do
    [ -x "$c" ] && { anchor=$c; break; }
  done
fi
[ -n "$anchor" ] && [ -x "$anchor" ] || { echo "compare.sh: no window-anchor compare found; set WINDOW_ANCHOR" >&2; exit 1; }
out="$root/src/Desktop/bin/Release/net10.0/linux-x64/publish"
dotnet publish "$root/src/Desktop" -c Release -r linux-x64 --self-contained false -o "$out" -nologo -v quiet
data=$(mktemp -d /tmp/caprivolt-window-data.XXXXXX)
trap 'rm -rf "$data"' EXIT
dotnet run -c Release --project "$root/bench" -- window-data "$data/player" >/dev/null
for screen in $screens; do
  # Level 1 is where a fresh player's start leads; the other screens start from the stored player.
  from=(--data "$data/player"); [ "$screen" = level1 ] && from=()
  for size in $sizes; do
    echo "== $screen $size"
    "$anchor" --size "$size" --runs "$runs" "${cores[@]}" "${from[@]}" -- dotnet "$out/caprivolt.dll" --seed 7 --script "$here/$screen.txt"
  done
done
