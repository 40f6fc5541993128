#!/usr/bin/env bash
# Plays the game: builds what changed, starts the content server beside it on a free loopback port
# (or the one given with --port N), hands its address to the game, stops the server when the game ends.
set -euo pipefail
cd "$(dirname "$0")"

usage="usage: ./run.sh [--port N]   (N: the content server's loopback port; default: any free one)"
port=0
while [ $# -gt 0 ]; do
    case "$1" in
        --port)
            [ $# -ge 2 ] || { echo "run.sh: --port needs a number. $usage" >&2; exit 2; }
            port=$2; shift 2 ;;
        --port=*) port=${1#--port=}; shift ;;
        -h|--help) echo "$usage"; exit 0 ;;
        *) echo "run.sh: unknown option '$1'. $usage" >&2; exit 2 ;;
    esac
done
if ! [[ "$port" =~ ^[0-9]{1,5}$ ]] || [ "$port" -gt 65535 ]; then
    echo "run.sh: the port must be a number from 0 to 65535, not '$port'." >&2
    exit 2
fi

# The game is published compiled ahead of time (ReadyToRun) for this machine's runtime, so its first
# frames and first bundles do not wait for the JIT; the content server is an ordinary build.
out=src/Desktop/bin/Release/publish
game=$out/PicturePuzzle.dll
settings=$out/desktop_settings.json
server=tools/ContentServer/bin/Release/net10.0/PicturePuzzle.ContentServer.dll

# Rebuilds when a source is newer than the last build of that program (a fresh clone has no stamp).
build() {
    local stamp=$1 sources=$2; shift 2
    if [ ! -f "$stamp" ] || [ -n "$(find $sources \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]; then
        dotnet "$@" -c Release -v quiet -nologo
        touch "$stamp"
    fi
}
build "$game.built" "src content/Resources content/Local Directory.Build.props Directory.Build.targets" \
    publish src/Desktop/Desktop.csproj --use-current-runtime --self-contained false -p:PublishReadyToRun=true -o "$out"
build "$server.built" "tools/ContentServer Directory.Build.props Directory.Build.targets" \
    build tools/ContentServer/ContentServer.csproj

server_log=$(mktemp)
dotnet "$server" --port "$port" --root content/server >"$server_log" 2>&1 &
server_pid=$!
cleanup() {
    kill "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
    rm -f "$server_log"
    # The built settings go back to the shipped ones, so a later run never meets this run's port.
    cp src/Desktop/desktop_settings.json "$settings" 2>/dev/null || true
}
trap cleanup EXIT

# The server prints "listening <base address>" once it serves; it may also stop first.
base=""
for _ in $(seq 1 300); do
    base=$(sed -n 's|^listening \(http://127\.0\.0\.1:[0-9]*/\)$|\1|p' "$server_log" | head -n 1)
    [ -n "$base" ] && break
    kill -0 "$server_pid" 2>/dev/null || break
    sleep 0.1
done
if [ -z "$base" ]; then
    echo "run.sh: the content server did not start, so the game is not started either." >&2
    grep '^ContentServer:' "$server_log" >&2 || grep -v '^[[:space:]]*at ' "$server_log" | head -n 5 >&2 || true
    [ "$port" != 0 ] && echo "run.sh: pick another port with --port N, or leave it out to take a free one." >&2
    exit 1
fi

# The game reads the server's address from its desktop settings beside it ("contentServerBase").
sed -e '/"contentServerBase"/d' -e "0,/{/s||{\n  \"contentServerBase\": \"$base\",|" src/Desktop/desktop_settings.json >"$settings.tmp"
mv "$settings.tmp" "$settings"

dotnet "$game"
