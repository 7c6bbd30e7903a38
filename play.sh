#!/usr/bin/env bash
# Installs what the game needs on a fresh Debian machine, then runs it. Options pass through.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh game
exec dotnet run -c Release --project src/Tolvane -- "$@"
