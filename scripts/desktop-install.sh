#!/usr/bin/env bash
# Puts the published game on the user's desktop, or takes it off again, under the user's home only:
#   the program folder      ~/.local/lib/slideout/            (the published executable and its content/)
#   the command             ~/.local/bin/slideout             (a link to the executable)
#   the menu entry          $XDG_DATA_HOME/applications/io.github.slideout.SlideOut.desktop
#   the icons               $XDG_DATA_HOME/icons/hicolor/SIZE/apps/io.github.slideout.SlideOut.png (and scalable/ .svg)
#   the AppStream metainfo  $XDG_DATA_HOME/metainfo/io.github.slideout.SlideOut.metainfo.xml
# XDG_DATA_HOME defaults to ~/.local/share. Uninstalling removes exactly the files the install wrote (listed in the
# program folder) and never the player's saved progress.
# Usage: scripts/desktop-install.sh install PUBLISH_DIR | uninstall
set -euo pipefail
cd "$(dirname "$0")/.."

id=io.github.slideout.SlideOut
home="${HOME:?HOME is not set}"
data_home="${XDG_DATA_HOME:-$home/.local/share}"
case "$data_home" in /*) ;; *) echo "desktop-install: XDG_DATA_HOME must be an absolute path" >&2; exit 2 ;; esac
program_dir="$home/.local/lib/slideout"
bin_dir="$home/.local/bin"
manifest="$program_dir/installed-files.txt"

uninstall() {
  if [ -f "$manifest" ]; then
    while IFS= read -r f; do
      [ -n "$f" ] && { [ -f "$f" ] || [ -L "$f" ]; } && rm -f -- "$f"
    done < "$manifest"
  fi
  rm -rf -- "$program_dir"
  echo "desktop-install: SlideOut removed (saved progress is kept)"
}

install_it() {
  local publish="$1"
  [ -x "$publish/SlideOut.App" ] || { echo "desktop-install: no published executable in $publish" >&2; exit 1; }
  [ -d "$program_dir" ] && uninstall >/dev/null
  mkdir -p "$program_dir" "$bin_dir" "$data_home/applications" "$data_home/metainfo"
  cp -a "$publish/." "$program_dir/"
  local exe="$program_dir/SlideOut.App"
  local written=()

  ln -sfn "$exe" "$bin_dir/slideout"
  written+=("$bin_dir/slideout")

  local desktop="$data_home/applications/$id.desktop"
  sed "s|@EXEC@|$exe|" "packaging/$id.desktop" > "$desktop"
  written+=("$desktop")

  local version
  version="$("$exe" --version | awk '{print $2}')"
  local metainfo="$data_home/metainfo/$id.metainfo.xml"
  sed "s|@VERSION@|$version|" "packaging/$id.metainfo.xml" > "$metainfo"
  written+=("$metainfo")

  # The icons are drawn by the game's own art code, at every hicolor size and as SVG.
  local icons
  icons="$(mktemp -d)"
  "$exe" --write-icons "$icons" >/dev/null
  for png in "$icons"/*.png; do
    local size
    size="$(basename "$png" .png)"
    mkdir -p "$data_home/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data_home/icons/hicolor/${size}x${size}/apps/$id.png"
    written+=("$data_home/icons/hicolor/${size}x${size}/apps/$id.png")
  done
  mkdir -p "$data_home/icons/hicolor/scalable/apps"
  cp "$icons/icon.svg" "$data_home/icons/hicolor/scalable/apps/$id.svg"
  written+=("$data_home/icons/hicolor/scalable/apps/$id.svg")
  rm -rf -- "$icons"

  printf '%s\n' "${written[@]}" > "$manifest"
  echo "desktop-install: SlideOut installed; start it from the desktop's menu or with $bin_dir/slideout"
}

case "${1:-}" in
  install) install_it "${2:?usage: desktop-install.sh install PUBLISH_DIR}" ;;
  uninstall) uninstall ;;
  *) echo "usage: desktop-install.sh install PUBLISH_DIR | uninstall" >&2; exit 2 ;;
esac
