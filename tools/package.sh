#!/usr/bin/env bash
# Self-contained packages of the game (zaz), the server (zaz-server) and a node of a server cluster (zaz-cluster)
# for each system: folders under
# artifacts/packages/ and an archive of each (.tar.gz; .zip for Windows). They run without the .NET SDK.
#   tools/package.sh                       linux-x64 win-x64 osx-arm64 osx-x64
#   tools/package.sh linux-x64             only that system
#   tools/package.sh --check [RID...]      also check that each package holds the native libraries it needs
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

check=0
if [ "${1:-}" = "--check" ]; then check=1; shift; fi
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=artifacts/packages
mkdir -p "$out"

# The native libraries a package cannot run without, by system: the window (raylib), text and pictures
# (SkiaSharp), the database (SQLite).
natives() {
  case "$1" in
    win-*) echo "raylib.dll libSkiaSharp.dll e_sqlite3.dll" ;;
    osx-*) echo "libraylib.dylib libSkiaSharp.dylib libe_sqlite3.dylib" ;;
    *)     echo "libraylib.so libSkiaSharp.so libe_sqlite3.so" ;;
  esac
}

publish() { # project name rid
  local folder="$out/$2-$3"
  rm -rf "$folder"
  dotnet publish "$1" -c Release -r "$3" --self-contained -o "$folder" \
    -p:DebugType=None -p:GenerateDocumentationFile=false -v quiet -nologo
  # Symbols of native libraries (SkiaSharp ships 80 MB of them for Windows) are no use to a player.
  find "$folder" -name "*.pdb" -delete
  (
    cd "$out"
    rm -f "$2-$3".tar.gz "$2-$3".zip
    case "$3" in
      win-*) zip -qr "$2-$3.zip" "$2-$3" ;;
      *)     tar -czf "$2-$3.tar.gz" "$2-$3" ;;
    esac
  )
}

require() { # folder files...
  local folder="$1" missing=0
  shift
  for file in "$@"; do
    if [ ! -s "$folder/$file" ]; then echo "package: $folder lacks $file" >&2; missing=1; fi
  done
  return $missing
}

status=0
for rid in "${rids[@]}"; do
  publish src/Zaz.App zaz "$rid"
  publish src/Zaz.Server zaz-server "$rid"
  publish src/Zaz.Server.Cluster zaz-cluster "$rid"
  case "$rid" in
    win-*) app=zaz.exe server=Zaz.Server.exe node=Zaz.Server.Cluster.exe ;;
    *)     app=zaz server=Zaz.Server node=Zaz.Server.Cluster ;;
  esac
  if [ $check = 1 ]; then
    # shellcheck disable=SC2046
    require "$out/zaz-$rid" "$app" assets/config/zaz-client.json $(natives "$rid") || status=1
    # The servers draw nothing, but each node keeps a SQLite file of its own beside the cluster's PostgreSQL
    # (Orleans and Npgsql are managed code only).
    sqlite="$(natives "$rid" | awk '{print $3}')"
    require "$out/zaz-server-$rid" "$server" "$sqlite" || status=1
    require "$out/zaz-cluster-$rid" "$node" "$sqlite" || status=1
  fi
  for name in zaz zaz-server zaz-cluster; do echo "package: $out/$name-$rid ($(du -sh "$out/$name-$rid" | cut -f1))"; done
done
exit $status
