#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks, builds, and runs every test (the window tests under Xvfb).
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}"
fi

results="${TEST_RESULTS_DIR:-$PWD/TestResults}"
rm -rf "$results"
mkdir -p "$results"

dotnet build Caprivolt.slnx -c Debug -v quiet -nologo
# Window tests find Xvfb themselves; each test project writes a TRX file for the summary.
dotnet test Caprivolt.slnx --no-build -c Debug -nologo -v quiet \
  --logger "trx" --results-directory "$results" "$@"
