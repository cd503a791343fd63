#!/usr/bin/env bash
# Prints what a headless autopilot run leaves behind from a fresh data folder: the per-level lines (without
# real time), the prefs and the analytics events (without timestamps). Two builds that behave alike print the
# same text, so a performance change can be checked with: bench/same-run.sh > a.txt; (change); diff.
# Usage: bench/same-run.sh [LEVELS] [PEDALFLIP_DLL]
set -euo pipefail
levels=${1:-9}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=${2:-$root/src/PedalFlip/bin/Release/net10.0/PedalFlip.dll}
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
dotnet "$dll" --data-dir "$dir/d" --headless --autoplay --levels "$levels" 2>&1 \
  | grep -E '^level ' | sed -E 's/ real [0-9.]+s$//'
echo "-- prefs"
dotnet "$dll" prefs list --data-dir "$dir/d"
echo "-- analytics"
sed -E 's/"timestamp":"[^"]*",?//' "$dir/d/analytics.jsonl"
echo "-- attribution"
sed -E 's/"timestamp":"[^"]*",?//' "$dir/d/attribution.jsonl"
