#!/bin/sh
# Puts ChopBelt into your desktop's menu (for you alone; nothing outside your home folder changes):
#   ./install.sh              the menu entry and its icon, pointing at the game in this folder
#   ./install.sh --uninstall  takes them out again (the save stays)
# Run it again after moving this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor
sizes="16 24 32 48 64 128 256 512"

# An icon cache lists a theme's icons for quick lookups; one older than its folder is ignored, and a desktop that
# finds none looks in the folder itself. So none is made here, where none could be taken out again without
# perhaps taking another program's; one that some other program made is brought up to date.
refresh_icon_cache() {
  if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -f -t "$icons" >/dev/null 2>&1 || true
  fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/chopbelt.desktop"
  for s in $sizes; do
    rm -f "$icons/${s}x${s}/apps/chopbelt.png"
    # The folders this made, once nothing else is in them.
    rmdir "$icons/${s}x${s}/apps" "$icons/${s}x${s}" 2>/dev/null || true
  done
  refresh_icon_cache
  rmdir "$icons" "$data/icons" "$apps" 2>/dev/null || true
  echo "ChopBelt is out of the menu. Your save stays in $data/chopbelt."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: ./install.sh [--uninstall]" >&2
  exit 2
fi

# The menu entry names the game by its full path; a few characters would need escaping there, and no
# escaping is safer than a wrong one.
case "$here" in
  *'"'* | *'`'* | *'$'* | *'\'* | *'
'*)
    echo "install.sh: this folder's path ($here) holds a quote, a backquote, a dollar sign, a backslash or a line break; move the game to a plainer path and run it again" >&2
    exit 1 ;;
esac

for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/icons/chopbelt-$s.png" "$icons/${s}x${s}/apps/chopbelt.png"
done
mkdir -p "$apps"
tmp="$apps/.chopbelt.desktop.$$"
# In Exec a % starts a field code (%f, %u, ...): a literal one is written %%. (Icon names the icon, not a path.)
exec_path=$(printf '%s' "$here" | sed 's/%/%%/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/chopbelt"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/chopbelt.desktop" > "$tmp"
mv "$tmp" "$apps/chopbelt.desktop"
# Menus notice a new entry on their own (the entry names no file types, so there is no MIME cache to update).
refresh_icon_cache
echo "ChopBelt is in your menu (Games). To take it out: $here/install.sh --uninstall"
