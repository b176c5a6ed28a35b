#!/usr/bin/env bash
# Sets up what a fresh Debian machine lacks, builds (Release), and runs every test; the window test classes
# start an Xvfb display each. Arguments go on to `dotnet test` (for example --filter Name~Host).
# Test results (TRX) land in $TEST_RESULTS_DIR (default ./TestResults). Exits with the build's
# code when the build fails, else with the tests' code.
set -euo pipefail
cd "$(dirname "$0")"

say() { echo "test.sh: $*" >&2; }

command -v dotnet >/dev/null 2>&1 || { say "the .NET 10 SDK is needed (no 'dotnet' on PATH)"; exit 1; }

# Debian packages the window tests need: the virtual display, synthetic clicks, the game's font.
install_missing() {
  local need=()
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
  command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
  [ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
  [ ${#need[@]} -eq 0 ] && return 0
  command -v apt-get >/dev/null 2>&1 || { say "missing ${need[*]} and no apt-get to install them"; return 1; }
  local sudo=()
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { say "missing ${need[*]}; run as root or install sudo"; return 1; }
    sudo=(sudo)
  fi
  say "installing ${need[*]}"
  "${sudo[@]}" apt-get update -qq &&
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
}
install_missing || say "warning: continuing without them; the window tests will fail"

results="${TEST_RESULTS_DIR:-$PWD/TestResults}"
rm -rf "$results"
mkdir -p "$results"

build_rc=0
# The tests run on the Release build: optimised code takes about half the processor time of Debug code.
dotnet build Caprivolt.slnx -c Release -nologo -v quiet || build_rc=$?
if [ "$build_rc" -ne 0 ]; then
  say "build failed"
  exit "$build_rc"
fi

# A sound device for the sound window test, sound card or none: ALSA's null device, which takes
# whatever is played and outputs nothing. Only that test's game gets it (through
# CAPRIVOLT_TEST_ALSA_CONFIG): the null device keeps a core busy while it is open.
if [ -z "${CAPRIVOLT_TEST_ALSA_CONFIG:-}" ]; then
  alsa_null="$(mktemp)"
  trap 'rm -f "$alsa_null"' EXIT
  printf 'pcm.!default { type null }\nctl.!default { type null }\n' >"$alsa_null"
  export CAPRIVOLT_TEST_ALSA_CONFIG="$alsa_null"
fi

# The window test classes start an Xvfb display each (tests/Desktop.Tests/Window/XvfbFixture.cs),
# so they run in parallel; DISPLAY is unset so no test draws on the caller's screen.
test_rc=0
env -u DISPLAY dotnet test Caprivolt.slnx -c Release --no-build -nologo \
  --logger trx --logger "console;verbosity=minimal" --results-directory "$results" "$@" || test_rc=$?
exit "$test_rc"
