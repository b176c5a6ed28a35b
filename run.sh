#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks, builds and starts the game in a window.
set -euo pipefail
cd "$(dirname "$0")"
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || {
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-dejavu-core
}
dotnet build src/Desktop -c Release -v quiet -nologo
exec dotnet src/Desktop/bin/Release/net10.0/caprivolt.dll "$@"
