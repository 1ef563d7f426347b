#!/usr/bin/env bash
# Makes the archives players download: a self-contained build of the program for each system (no .NET to
# install), with its content and language files, a README for players, the licences and, on Linux, a desktop
# entry and the program's icon. Archives go to dist/ (or --out DIR): tar.gz for Linux and macOS, zip for Windows.
#
#   bash tools/release.sh [--version V] [--out DIR] [RID ...]
#
# RIDs default to linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64. The version defaults to the project's; the
# commit is this checkout's HEAD, and both are what `Spindrop --version` prints.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$root"

version=""
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --version) version=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "release: no build for $rid (linux-x64, linux-arm64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
[ -n "$version" ] || version=$(dotnet msbuild src/Spindrop/Spindrop.csproj -getProperty:Version)
commit=$(git rev-parse HEAD 2>/dev/null || echo "")
[ -n "$commit" ] || { echo "release: not a git checkout; the build could not name its commit" >&2; exit 1; }
if ! git diff --quiet HEAD 2>/dev/null; then
  echo "release: warning: the checkout has uncommitted changes; the archives name $commit all the same" >&2
fi

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p "$out"

# The icon is drawn by the program itself; the build of this machine draws it once for every archive.
echo "== the icon"
dotnet run --project src/Spindrop -- --write-icon "$stage/spindrop.png" >/dev/null

for rid in "${rids[@]}"; do
  name="spindrop-$version-$rid"
  dir="$stage/$name"
  echo "== $rid: dotnet publish"
  # No symbols or documentation files in the archive; the commit goes into the version the program prints.
  # Each system builds in folders of its own: the Release build otherwise shares one, and a stale program host
  # or ahead-of-time code of another system would be taken for up to date.
  dotnet publish src/Spindrop -c Release -r "$rid" --self-contained -o "$dir" -nologo -v quiet -p:AppendRuntimeIdentifierToOutputPath=true \
    -p:Version="$version" -p:SourceRevisionId="$commit" -p:DebugType=none -p:GenerateDocumentationFile=false
  [ -d "$dir/Content/ktzMusicPlayer" ] || { echo "release: $rid has no content folder" >&2; exit 1; }

  arm64_note=""
  if [ "$rid" = linux-arm64 ] && [ ! -e "$dir/libraylib.so" ]; then
    # The raylib package ships no ARM Linux library: the player brings raylib 5.5 built as a shared library.
    arm64_note="- Linux on ARM: this build needs raylib 5.5 as a shared library (libraylib.so, built from raylib's
  sources with -DBUILD_SHARED_LIBS=ON), on the system's library path or beside Spindrop; without it only the
  headless tools run (./Spindrop --headless --frames 100)."
    echo "release: warning: $rid carries no libraylib.so; its README tells players how to add one" >&2
  fi
  sed -e "s|@VERSION@|$version|" -e "s|@RID@|$rid|" tools/release/README.txt | awk -v note="$arm64_note" '
    $0 == "@ARM64_NOTE@" { if (note != "") print note; next } { print }' >"$dir/README.txt"
  cp tools/release/THIRD-PARTY-NOTICES.txt "$dir/"
  for licence in LICENSE LICENSE.txt LICENSE.md COPYING; do
    [ -f "$licence" ] && cp "$licence" "$dir/"
  done
  case "$rid" in
    linux-*)
      cp "$stage/spindrop.png" tools/release/spindrop.desktop "$dir/"
      install -m 755 tools/release/install-desktop-entry.sh "$dir/"
      chmod 755 "$dir/Spindrop"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz" ;;
    osx-*)
      chmod 755 "$dir/Spindrop"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz" ;;
    win-*)
      command -v zip >/dev/null || { echo "release: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qr "$out/$name.zip" "$name")
      echo "   $out/$name.zip" ;;
  esac
done
[ -f LICENSE ] || [ -f LICENSE.txt ] || [ -f LICENSE.md ] || [ -f COPYING ] \
  || echo "release: warning: the repository has no licence file of its own; the archives carry only THIRD-PARTY-NOTICES.txt" >&2
