#!/usr/bin/env bash
# Builds the release archives a player downloads: Tools/release.sh VERSION [RID...]
#   linux-x64 -> dist/kiv-VERSION-linux-x64.tar.gz
#   win-x64, osx-x64, osx-arm64 -> dist/kiv-VERSION-RID.zip
# All four when no RID is given. Each is a self-contained build (no .NET needed on the player's
# machine), checked after packing: the script fails when an archive lacks a file a player needs.
set -euo pipefail
cd "$(dirname "$0")/.."

[ $# -ge 1 ] || { echo "usage: Tools/release.sh VERSION [RID...]" >&2; exit 2; }
version=$1; shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

# The archives carry the build's version; a different one here would name one thing and ship another.
built=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ "$version" = "$built" ] || { echo "release: VERSION is $version but Directory.Build.props says $built" >&2; exit 2; }
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release: no release for '$rid'" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
shopt -u patsub_replacement 2>/dev/null || true

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p dist
dotnet build Tools/ReleaseTool -c Release -nologo -v:q -o "$work/tool" >/dev/null
tool=(dotnet "$work/tool/ReleaseTool.dll")

# A folder rather than one file, and ReadyToRun: the game reaches its first frame about a tenth
# sooner and the archive is hardly larger. No trimming: the progress file is read by reflection.
publish() {
  dotnet publish Desktop/Kiv.Desktop.csproj -c Release -r "$1" --self-contained -nologo -v:q \
    -p:PublishReadyToRun=true -o "$2"
}

# The licences of what ships: the font, Raylib and the .NET runtime (the publish step copies its own).
licences() {
  local from=$1 to=$2
  mkdir -p "$to"
  cp Tools/AssetGen/Font/OFL.txt "$to/font-OFL.txt"
  cp Tools/packaging/raylib-zlib.txt "$to/raylib-zlib.txt"
  mv "$from/dotnet-licenses/LICENSE.TXT" "$to/dotnet-LICENSE.TXT"
  mv "$from/dotnet-licenses/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.TXT"
  rmdir "$from/dotnet-licenses"
}

# The player's README for one system: how to start the game there and where its progress is kept.
readme() {
  local text
  text=$(<Tools/packaging/README.txt)
  text=${text//@VERSION@/$version}
  text=${text//@START@/$1}
  printf '%s\n' "${text//@PROGRESS@/$2}"
}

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
      readme "Run ./Kiv in this folder, or ./install.sh to put Kiv in your menu (./install.sh --uninstall
takes it out again)." \
        '$XDG_CONFIG_HOME/Kiv/prefs.json, or ~/.config/Kiv/prefs.json when XDG_CONFIG_HOME is not set' > "$top/README.txt"
      archive="dist/kiv-$version-$rid.tar.gz"
      ;;
    win-*)
      publish "$rid" "$top"
      licences "$top" "$top/licenses"
      readme "Double-click Kiv.exe. Windows may warn about an unknown publisher the first time: choose
\"More info\", then \"Run anyway\"." '%APPDATA%\Kiv\prefs.json' | sed 's/$/\r/' > "$top/README.txt"
      archive="dist/kiv-$version-$rid.zip"
      ;;
    osx-*)
      # Kiv.app/Contents: the program in MacOS, its data and icon in Resources.
      app="$top/Kiv.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      mv "$app/MacOS/Assets" "$app/Resources/Assets"
      cp Assets/Icons/kiv.icns "$app/Resources/"
      sed "s/@VERSION@/$version/g" Tools/packaging/Info.plist > "$app/Info.plist"
      licences "$app/MacOS" "$top/licenses"
      chmod 755 "$app/MacOS/Kiv"
      readme "Drag Kiv.app into Applications and open it. The game is not notarised: the first time,
Control-click Kiv.app, choose Open and confirm." '~/Library/Application Support/Kiv/prefs.json' > "$top/README.txt"
      archive="dist/kiv-$version-$rid.zip"
      ;;
  esac
  "${tool[@]}" pack "$top" "$archive"
  "${tool[@]}" check "$archive" "$rid" "$version"
  rm -rf "$top"
  made+=("$archive")
done
ls -l "${made[@]}"
