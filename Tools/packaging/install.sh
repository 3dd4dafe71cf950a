#!/bin/sh
# Installs Kiv for the current user, from the folder this script is in:
#   the game    ${XDG_DATA_HOME:-~/.local/share}/kiv
#   a launcher  ~/.local/bin/kiv
#   the menu    ${XDG_DATA_HOME:-~/.local/share}/applications/kiv.desktop
#   the icons   ${XDG_DATA_HOME:-~/.local/share}/icons/hicolor/NxN/apps/kiv.png
# ./install.sh --uninstall removes exactly these again, and the window library the game unpacks into
# ~/.net/Kiv at its first start; the saved progress stays.
set -eu

data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
game="$data/kiv"
launcher="$HOME/.local/bin/kiv"
entry="$data/applications/kiv.desktop"
sizes="48 128 256"
# Where the program unpacks the native library it carries (the .NET host's own choice of folder).
unpacked="${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-$HOME/.net}"

# Desktops that keep a cache of menu entries or icons are told of the change; none is made where there was none.
refresh() {
  if [ -f "$data/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" 2>/dev/null || true
  fi
  if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
  fi
}

uninstall() {
  rm -rf "$game" "$unpacked/Kiv"
  rmdir "$HOME/.net" 2>/dev/null || true
  # The launcher is ours only if it still starts our game.
  if [ -f "$launcher" ] && grep -q "^exec \"$game/Kiv\"" "$launcher" 2>/dev/null; then rm -f "$launcher"; fi
  rm -f "$entry"
  for n in $sizes; do
    rm -f "$data/icons/hicolor/${n}x$n/apps/kiv.png"
    rmdir "$data/icons/hicolor/${n}x$n/apps" "$data/icons/hicolor/${n}x$n" 2>/dev/null || true
  done
  refresh
  # Folders the install made and that are empty again go too; rmdir leaves any that still hold something.
  rmdir "$data/icons/hicolor" "$data/icons" "$data/applications" "$(dirname "$launcher")" 2>/dev/null || true
  echo "Kiv removed. Progress is kept in ${XDG_CONFIG_HOME:-$HOME/.config}/Kiv; delete that folder to forget it too."
}

case "${1:-}" in
  --uninstall) uninstall; exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--uninstall]" >&2; exit 2 ;;
esac

here="$(cd "$(dirname "$0")" && pwd)"
[ -x "$here/Kiv" ] || { echo "install.sh: no Kiv program beside this script" >&2; exit 1; }
if [ "$here" = "$game" ]; then echo "install.sh: already installed here" >&2; exit 1; fi

# A new version replaces the old one whole, so no file of the old one lingers.
rm -rf "$game.new"
mkdir -p "$game.new"
cp -R "$here/." "$game.new/"
rm -rf "$game"
mv "$game.new" "$game"

mkdir -p "$(dirname "$launcher")" "$(dirname "$entry")"
printf '#!/bin/sh\nexec "%s/Kiv" "$@"\n' "$game" > "$launcher"
chmod 755 "$launcher"
sed "s|@EXEC@|\"$game/Kiv\"|" "$here/kiv.desktop" > "$entry"
for n in $sizes; do
  mkdir -p "$data/icons/hicolor/${n}x$n/apps"
  cp "$here/Assets/Icons/kiv-$n.png" "$data/icons/hicolor/${n}x$n/apps/kiv.png"
done
refresh
echo "Kiv installed in $game; start it from the menu or with $launcher."
