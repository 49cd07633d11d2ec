#!/usr/bin/env bash
# Builds the release packages: self-contained (no .NET needed on the player's machine), compiled
# ahead of time for a quick first start (ReadyToRun, the game and the .NET runtime's libraries in
# one composite image, so that the runtime's generic code over the game's types is compiled too),
# named with the version from Directory.Build.props, and checked for their contents.
#
#   tools/publish.sh                  all three: linux-x64, win-x64, osx-arm64
#   tools/publish.sh linux-x64        only those named
#
# The packages land in artifacts/release (or in $QUORVEL_RELEASE_DIR):
#   Quorvel-VERSION-linux-x64.tar.gz  a folder with the program, a .desktop entry and the icon
#   Quorvel-VERSION-win-x64.zip       a folder with Quorvel.exe
#   Quorvel-VERSION-osx-arm64.zip     the Quorvel.app bundle
# Needs the .NET SDK (the runtime packs come from NuGet), tar, and zip for the two zip packages.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${QUORVEL_RELEASE_DIR:-$root/artifacts/release}
project=$root/src/Quorvel.Desktop/Quorvel.Desktop.csproj
packaging=$root/packaging
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "publish: no package for '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  if [[ $rid != linux-* ]] && ! command -v zip >/dev/null; then
    echo "publish: the $rid package is a zip file: install zip (apt-get install zip)" >&2
    exit 2
  fi
done

version=$(dotnet msbuild "$project" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "publish: no version in the project ('$version')" >&2; exit 1; }
packages_folder=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
mkdir -p "$out"

# The licences of what ships with the game: the ones the credits show (assets/licenses and the
# font's), and the notices of the works inside the .NET runtime, from its own runtime pack.
licences() { # folder rid publish-folder
  mkdir -p "$1"
  cp "$packaging/licenses/README.txt" "$root"/assets/licenses/*.txt "$1"/
  cp "$root/assets/fonts/LICENSE-NotoSansCJK.txt" "$1/NotoSansCJK-LICENSE.txt"
  local runtime
  runtime=$(grep -A1 '"name": "Microsoft.NETCore.App"' "$3/Quorvel.runtimeconfig.json" | sed -n 's/.*"version": "\([^"]*\)".*/\1/p')
  local pack=$packages_folder/microsoft.netcore.app.runtime.$2/$runtime
  [[ -f $pack/THIRD-PARTY-NOTICES.TXT ]] || { echo "publish: the runtime pack's notices are missing ($pack)" >&2; exit 1; }
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$1/dotnet-THIRD-PARTY-NOTICES.txt"
}

# Fails unless the archive lists every path given (paths inside the archive).
check() { # archive listing-command path...
  local archive=$1 listing=$2
  shift 2
  local missing=() list
  list=$($listing "$archive")
  for p in "$@"; do grep -qxF "$p" <<<"$list" || missing+=("$p"); done
  if ((${#missing[@]})); then
    echo "publish: $(basename "$archive") lacks: ${missing[*]}" >&2
    exit 1
  fi
  echo "checked $(basename "$archive"): $(wc -l <<<"$list") entries, $(du -h "$archive" | cut -f1)"
}
tar_list() { tar -tzf "$1" | sed 's|/$||'; }
zip_list() { unzip -Z1 "$1" | sed 's|/$||'; }

# The font's glyphs rendered once, on this machine, for every package: their first start reads them
# instead of rendering the distance fields (the file is the same on every platform).
atlas=$out/font-atlas.bin
dotnet run -c Release --project "$project" -- --font-cache "$atlas"

for rid in "${rids[@]}"; do
  name=Quorvel-$version-$rid
  stage=$out/stage-$rid
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "publishing $name"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -o "$stage/publish" -nologo -v quiet
  cp "$atlas" "$stage/publish/assets/fonts/font-atlas.bin"
  case "$rid" in
    linux-*)
      folder=$stage/$name
      mv "$stage/publish" "$folder"
      cp "$packaging/quorvel.desktop" "$packaging/install-desktop-entry.sh" "$folder"/
      cp "$root/assets/icon/quorvel.png" "$folder/quorvel.png"
      licences "$folder/licenses" "$rid" "$folder"
      chmod +x "$folder/Quorvel" "$folder/install-desktop-entry.sh"
      rm -f "$out/$name.tar.gz"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      check "$out/$name.tar.gz" tar_list "$name/Quorvel" "$name/libraylib.so" "$name/Quorvel.dll" \
        "$name/assets/menu/menu.json" "$name/assets/fonts/NotoSansCJKsc-Subset.ttf" "$name/assets/fonts/font-atlas.bin" "$name/assets/icon/quorvel.png" \
        "$name/quorvel.desktop" "$name/quorvel.png" "$name/licenses/raylib.txt" "$name/licenses/dotnet.txt"
      ;;
    win-*)
      folder=$stage/$name
      mv "$stage/publish" "$folder"
      licences "$folder/licenses" "$rid" "$folder"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qr -9 "$out/$name.zip" "$name")
      check "$out/$name.zip" zip_list "$name/Quorvel.exe" "$name/raylib.dll" "$name/Quorvel.dll" \
        "$name/assets/menu/menu.json" "$name/assets/fonts/NotoSansCJKsc-Subset.ttf" \
        "$name/licenses/raylib.txt" "$name/licenses/dotnet.txt"
      ;;
    osx-*)
      contents=$stage/Quorvel.app/Contents
      mkdir -p "$contents/Resources"
      mv "$stage/publish" "$contents/MacOS"
      cp "$packaging/Quorvel.icns" "$contents/Resources/Quorvel.icns"
      sed "s/@VERSION@/$version/g" "$packaging/Info.plist" > "$contents/Info.plist"
      licences "$contents/Resources/licenses" "$rid" "$contents/MacOS"
      chmod +x "$contents/MacOS/Quorvel"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qry -9 "$out/$name.zip" Quorvel.app)
      check "$out/$name.zip" zip_list Quorvel.app/Contents/Info.plist Quorvel.app/Contents/MacOS/Quorvel \
        Quorvel.app/Contents/MacOS/libraylib.dylib Quorvel.app/Contents/MacOS/Quorvel.dll \
        Quorvel.app/Contents/MacOS/assets/menu/menu.json Quorvel.app/Contents/MacOS/assets/fonts/NotoSansCJKsc-Subset.ttf \
        Quorvel.app/Contents/Resources/Quorvel.icns Quorvel.app/Contents/Resources/licenses/raylib.txt \
        Quorvel.app/Contents/Resources/licenses/dotnet.txt
      ;;
  esac
  rm -rf "$stage"
done
rm -f "$atlas"
echo "packages in $out"
