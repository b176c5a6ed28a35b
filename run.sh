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
  dotnet publish "$here/src/Desktop" -c Release -r "$rid" --self-contained false -o "$out" -nologo -v quiet
else
  out="$here/src/Desktop/bin/Release/net10.0"
  dotnet build "$here/src/Desktop" -c Release -nologo -v quiet
fi
# Not cd'ing keeps relative --script and --data-dir paths relative to where run.sh was called.
exec dotnet "$out/caprivolt.dll" "$@"
