#!/usr/bin/env bash
# Builds the releases: one self-contained folder per platform (no .NET needed to run it), with the
# content beside the program. Usage: tools/publish.sh [RID...]   (default: linux-x64 win-x64)
# Output: dist/sniffpath-<RID>/ (OUT=folder changes dist). The Linux folder also holds the desktop
# entry, its icon (drawn by the program, which needs a display or xvfb-run) and a script that adds
# the entry to the user's application menu.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${OUT:-dist}"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  dir="$out/sniffpath-$rid"
  echo "publishing $rid to $dir"
  rm -rf "$dir"
  dotnet publish src/Sniffpath -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=false -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$dir" --nologo -v quiet
  [ -d "$dir/content/scenes" ] || { echo "publish.sh: $dir has no content folder" >&2; exit 1; }
  case "$rid" in
    linux-*)
      cp packaging/linux/sniffpath.desktop packaging/linux/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/install-desktop-entry.sh" "$dir/Sniffpath"
      # The icon is the program's own art; drawing it needs a display (or a virtual one).
      if [ "$rid" = "$(dotnet --info 2>/dev/null | awk '/RID:/ { print $2; exit }')" ]; then
        icon=( "$dir/Sniffpath" --write-icon "$dir/sniffpath.png" )
        if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then "${icon[@]}"
        elif command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a "${icon[@]}"
        else echo "publish.sh: no display and no xvfb-run: $dir has no icon file for its desktop entry" >&2
        fi
      fi
      ;;
  esac
  echo "  $(du -sh "$dir" | cut -f1)  $dir"
done
