#!/usr/bin/env bash
# Builds the release archives a player downloads: Tools/release.sh VERSION [RID...]
#   linux-x64 -> dist/kiv-VERSION-linux-x64.tar.gz
#   win-x64, osx-x64, osx-arm64 -> dist/kiv-VERSION-RID.zip
# All four when no RID is given. Each is a self-contained build (no .NET needed on the player's
# machine), checked after packing: the script fails when an archive lacks a file a player needs or
# holds one that does not belong at its top. The first release of a system fetches its runtime packs
# from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."

[ $# -ge 1 ] || { echo "usage: Tools/release.sh VERSION [RID...]" >&2; exit 2; }
version=$1; shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

# The archives carry the build's version; a different one here would name one thing and ship another.
built=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ "$version" = "$built" ] || { echo "release: VERSION is $version but Directory.Build.props says $built" >&2; exit 2; }
bundle=$(sed -n 's:.*<KivBundleId>\(.*\)</KivBundleId>.*:\1:p' Directory.Build.props)
[ -n "$bundle" ] || { echo "release: Directory.Build.props names no KivBundleId" >&2; exit 2; }
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release: no release for '$rid'" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p dist
dotnet build Tools/ReleaseTool -c Release -nologo -v:q -o "$work/tool" >/dev/null
tool=(dotnet "$work/tool/ReleaseTool.dll")

# One file: the runtime, the game's assemblies and Raylib's native library go inside the program, so that
# a player finds it at once among the few files beside it. The program unpacks the native library into
# ~/.net/Kiv (%TEMP%\.net\Kiv on Windows) at its first start and loads it from there. ReadyToRun: the
# game reaches its first frame sooner. Not one composite image with the runtime, which a single file
# would otherwise get: that takes half a minute more to build, makes the program a seventh larger and
# starts it no sooner. Trimmed: the parts of the runtime the game never calls are left out, which makes
# the program a third of the size (23 MB, not 77) and starts it no later. The game reaches nothing by
# reflection that the trimmer cannot see, the build stops on any trimming warning, and the trimmed
# program plays the shops, the settings, the daily door and levels won and lost pixel for pixel as the
# untrimmed one does.
publish() {
  dotnet publish Desktop/Kiv.Desktop.csproj -c Release -r "$1" --self-contained -nologo -v:q \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false -p:PublishTrimmed=true -o "$2"
}

# The licences of what ships: the fonts (Comfortaa, and Noto Sans CJK for the Japanese and Chinese
# glyphs), Raylib and the .NET runtime (the publish step copies its own).
licences() {
  local from=$1 to=$2
  mkdir -p "$to"
  cp Tools/AssetGen/Font/OFL.txt "$to/font-OFL.txt"
  cp Tools/AssetGen/Font/NotoSansCJK-OFL.txt "$to/font-cjk-OFL.txt"
  cp Tools/packaging/raylib-zlib.txt "$to/raylib-zlib.txt"
  mv "$from/dotnet-licenses/LICENSE.TXT" "$to/dotnet-LICENSE.TXT"
  mv "$from/dotnet-licenses/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.TXT"
  rmdir "$from/dotnet-licenses"
}

# The player's README for one system, from Tools/packaging/README.txt.
readme() { "${tool[@]}" readme Tools/packaging/README.txt "$1" "$version" "$2"; }

made=()
for rid in "${rids[@]}"; do
  echo "release: $rid"
  top="$work/kiv-$version-$rid"
  case "$rid" in
    linux-*)
      publish "$rid" "$top"
      licences "$top" "$top/licenses"
      cp Tools/packaging/kiv.desktop Tools/packaging/install.sh "$top/"
      chmod 755 "$top/install.sh" "$top/Kiv"
      archive="dist/kiv-$version-$rid.tar.gz"
      ;;
    win-*)
      publish "$rid" "$top"
      licences "$top" "$top/licenses"
      archive="dist/kiv-$version-$rid.zip"
      ;;
    osx-*)
      # Kiv.app/Contents: the program in MacOS, its data and icon in Resources.
      app="$top/Kiv.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      mv "$app/MacOS/Assets" "$app/Resources/Assets"
      cp Assets/Icons/kiv.icns "$app/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle/g" Tools/packaging/Info.plist > "$app/Info.plist"
      licences "$app/MacOS" "$top/licenses"
      chmod 755 "$app/MacOS/Kiv"
      archive="dist/kiv-$version-$rid.zip"
      ;;
  esac
  readme "$rid" "$top/README.txt"
  # A placeholder left in a shipped file would send players to somebody else's site: no text file may say
  # "example" at all, and the program no placeholder address (the runtime inside it says "for example").
  if found=$(grep -rliI example "$top") || found=$(grep -rliaE 'example\.(com|org|net)|com\.example|//example' "$top"); then
    echo "release: $rid ships a placeholder in: $found" >&2; exit 1
  fi
  "${tool[@]}" pack "$top" "$archive"
  "${tool[@]}" check "$archive" "$rid" "$version" Assets
  rm -rf "$top"
  made+=("$archive")
done
ls -l "${made[@]}"
