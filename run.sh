#!/usr/bin/env bash
# Plays the game: builds what changed, starts the content server beside it, stops the server when the game ends.
set -euo pipefail
cd "$(dirname "$0")"

game=src/Desktop/bin/Release/net10.0/PicturePuzzle.dll
server=tools/ContentServer/bin/Release/net10.0/PicturePuzzle.ContentServer.dll

# Rebuilds when a source is newer than the last build of that program (a fresh clone has no stamp).
build() {
    local project=$1 stamp=$2; shift 2
    if [ ! -f "$stamp" ] || [ -n "$(find "$@" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]; then
        dotnet build "$project" -c Release -v quiet -nologo
        touch "$stamp"
    fi
}
build src/Desktop/Desktop.csproj "$game.built" src content/Resources content/Local Directory.Build.props Directory.Build.targets
build tools/ContentServer/ContentServer.csproj "$server.built" tools/ContentServer Directory.Build.props Directory.Build.targets

dotnet "$server" --port 5077 --root content/server >/dev/null &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true' EXIT

dotnet "$game"
