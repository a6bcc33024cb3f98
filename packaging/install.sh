#!/usr/bin/env bash
# Installs the game for one user or for the machine: the self-contained build, a launcher on PATH, the
# menu entry, the icons and the AppStream metainfo, all under PREFIX (default ~/.local).
#
#   packaging/install.sh [PREFIX] [--from BUILD]   install (over an earlier install under PREFIX)
#   packaging/install.sh [PREFIX] --uninstall      remove everything the install put there
#
# BUILD is a self-contained linux-x64 publish of src/app (see README.md, "Published build"); without
# --from the script makes one with the .NET SDK from the checkout it sits in. What it installs:
#   PREFIX/lib/foamride/                 the build (Foamride, its libraries, assets/), and the list of
#                                        what was installed (install-manifest) that --uninstall reads
#   PREFIX/bin/foamride                  the launcher
#   PREFIX/share/applications/foamride.desktop
#   PREFIX/share/icons/hicolor/NxN/apps/foamride.png, .../scalable/apps/foamride.svg
#   PREFIX/share/metainfo/org.foamride.Foamride.metainfo.xml
# --uninstall removes those files and the folders the install made (a folder that was there before, or
# that holds anything else, stays). The player's progress and logs (~/.local/share/foamride) are the
# player's and are left alone.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
prefix="" from="" uninstall=false
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) uninstall=true ;;
    --from) [ $# -ge 2 ] || { echo "install.sh: --from needs a build folder" >&2; exit 2; }; from=$2; shift ;;
    --from=*) from=${1#--from=} ;;
    -h|--help) sed -n '2,20p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "install.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
    *) [ -z "$prefix" ] || { echo "install.sh: one PREFIX only (got '$prefix' and '$1')" >&2; exit 2; }; prefix=$1 ;;
  esac
  shift
done
prefix=${prefix:-$HOME/.local}
made=()
if [ ! -e "$prefix" ] && ! $uninstall; then
  mkdir -p "$prefix" 2>/dev/null && made+=("$(cd "$prefix" && pwd)")
fi
[ -d "$prefix" ] || { echo "install.sh: cannot use '$prefix' as the prefix" >&2; exit 1; }
prefix=$(cd "$prefix" && pwd)
lib="$prefix/lib/foamride"
manifest="$lib/install-manifest"

# Removes what an install listed in its manifest (read from a copy: the manifest goes with the build folder):
# the files, the build folder, then the folders the install made, deepest first, each only if empty.
remove_installed() {
  local list kind path
  list=$(mktemp)
  cp "$manifest" "$list"
  while IFS=' ' read -r kind path; do
    [ "$kind" = file ] && rm -f -- "$path"
  done <"$list"
  rm -rf -- "$lib"
  grep '^dir ' "$list" | cut -d' ' -f2- | sort -r | while read -r path; do
    rmdir -- "$path" 2>/dev/null || true
  done
  rm -f "$list"
}

if $uninstall; then
  [ -f "$manifest" ] || { echo "install.sh: nothing installed under $prefix (no $manifest)" >&2; exit 1; }
  remove_installed
  echo "Removed Foamride from $prefix"
  exit 0
fi

work="" done=false
# A failed install takes its temporary build away, and the prefix folder too when it made it and left it empty.
trap '[ -z "$work" ] || rm -rf "$work"; $done || [ ${#made[@]} -eq 0 ] || rmdir "${made[0]}" 2>/dev/null || true' EXIT
if [ -z "$from" ]; then
  command -v dotnet >/dev/null 2>&1 || { echo "install.sh: no build given (--from BUILD) and no .NET SDK to make one" >&2; exit 1; }
  [ -f "$here/../src/app/Foamride.csproj" ] || { echo "install.sh: no build given (--from BUILD) and no checkout to build from" >&2; exit 1; }
  work=$(mktemp -d)
  echo "Publishing the self-contained build..."
  dotnet publish "$here/../src/app" -c Release -r linux-x64 --self-contained -nologo -v quiet -o "$work/build" >/dev/null
  from="$work/build"
fi
[ -x "$from/Foamride" ] || { echo "install.sh: '$from' holds no Foamride executable" >&2; exit 1; }
# A framework-dependent build would need the .NET runtime on the machine: refuse it.
if ! grep -q '"includedFrameworks"' "$from/Foamride.runtimeconfig.json" 2>/dev/null; then
  echo "install.sh: '$from' is not a self-contained build (publish with -r linux-x64 --self-contained)" >&2
  exit 1
fi

# An earlier install is taken away first, so files it had and this build lacks do not linger; the folders it
# made are remembered as made by this install.
if [ -f "$manifest" ]; then
  mapfile -t -O "${#made[@]}" made < <(grep '^dir ' "$manifest" | cut -d' ' -f2-)
  remove_installed
fi

entries=()
# mkdir -p that notes each folder it makes.
make_dir() {
  local dir=$1 missing=()
  while [ ! -d "$dir" ]; do missing+=("$dir"); dir=$(dirname "$dir"); done
  mkdir -p "$1"
  local d
  for d in "${missing[@]}"; do made+=("$d"); done
}
put() { # put SOURCE DESTINATION MODE
  make_dir "$(dirname "$2")"
  install -m "$3" "$1" "$2"
  entries+=("file $2")
}

make_dir "$lib"
cp -R "$from/." "$lib/"
find "$lib" -name '*.pdb' -delete -o -name '*.dbg' -delete

launcher=$(mktemp)
printf '#!/bin/sh\nexec "%s/Foamride" "$@"\n' "$lib" >"$launcher"
put "$launcher" "$prefix/bin/foamride" 755
rm -f "$launcher"

entry=$(mktemp)
# The entry starts the launcher by its full path: PREFIX/bin need not be on the menu's PATH.
sed "s|^Exec=foamride|Exec=$prefix/bin/foamride|" "$here/foamride.desktop" >"$entry"
put "$entry" "$prefix/share/applications/foamride.desktop" 644
rm -f "$entry"

for png in "$here"/icons/foamride-*.png; do
  size=${png##*-}; size=${size%.png}
  put "$png" "$prefix/share/icons/hicolor/${size}x${size}/apps/foamride.png" 644
done
put "$here/icons/foamride.svg" "$prefix/share/icons/hicolor/scalable/apps/foamride.svg" 644
put "$here/foamride.metainfo.xml" "$prefix/share/metainfo/org.foamride.Foamride.metainfo.xml" 644

{
  printf '%s\n' "${entries[@]}"
  printf 'dir %s\n' "${made[@]}" | sort -u | grep -v '^dir $' || true
} >"$manifest"
done=true
echo "Installed Foamride under $prefix: run $prefix/bin/foamride"
