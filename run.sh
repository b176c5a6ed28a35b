#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks, builds the game and starts it in a window.
# Arguments go to the game's host, for example: ./run.sh --window 720x1280
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

say() { echo "run.sh: $*" >&2; }

command -v dotnet >/dev/null 2>&1 || { say "the .NET 10 SDK is needed (no 'dotnet' on PATH)"; exit 1; }

if [ ! -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]; then
  sudo=()
  [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  say "installing fonts-dejavu-core"
  "${sudo[@]}" apt-get update -qq &&
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-dejavu-core >/dev/null ||
    say "warning: could not install fonts-dejavu-core; text falls back to the built-in font"
fi

# Published ahead of time (ReadyToRun): the first frame does not wait for the JIT.
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ]; then
  out="$here/src/Desktop/bin/Release/net10.0/$rid/publish"
  build=(dotnet publish "$here/src/Desktop" -c Release -r "$rid" --self-contained false -o "$out" -nologo -v quiet)
else
  out="$here/src/Desktop/bin/Release/net10.0"
  build=(dotnet build "$here/src/Desktop" -c Release -nologo -v quiet)
fi
# Built again only when the sources changed since the last build (a hash of every source and
# project file, so an edit, a new file and a deleted one all count): an unchanged tree starts at once.
sources="$(cd "$here" && find src Directory.Build.props \( -name bin -o -name obj \) -prune -o -type f -print0 |
  LC_ALL=C sort -z | xargs -0 sha256sum | sha256sum | cut -d' ' -f1)"
stamp="$out/.sources.sha256"
if [ ! -f "$out/caprivolt.dll" ] || [ "$(cat "$stamp" 2>/dev/null)" != "$sources" ]; then
  say "building the game (a minute or more the first time, a few seconds after a change)"
  rm -f "$stamp"
  "${build[@]}"
  echo "$sources" >"$stamp"
fi
# The game runs as a process of its own, started after the build, so its first_frame_s (counted
# from its process start) leaves the build out; exec would keep this script's start time. Not
# cd'ing keeps relative --script and --data-dir paths relative to where run.sh was called.
dotnet "$out/caprivolt.dll" "$@" <&0 &
game=$!
# A child started with & ignores SIGINT, so a Ctrl-C or a kill of this script stops it with SIGTERM.
trap 'kill -s TERM "$game" 2>/dev/null || true' INT TERM HUP
while :; do
  rc=0
  wait "$game" || rc=$?
  kill -0 "$game" 2>/dev/null || exit "$rc"
done
