#!/usr/bin/env bash
# Builds the archives a player downloads: one self-contained program per platform, needing no .NET.
#
#   tools/release.sh                 all four platforms
#   tools/release.sh linux-x64 ...   only these (linux-x64, win-x64, osx-arm64, osx-x64)
#
# Writes dist/quorble-<version>-<platform>.tar.gz (.zip for Windows); the version, name,
# description and copyright are the ones in Directory.Build.props and the desktop project. Each
# archive holds one folder of the same name:
#   linux-x64   quorble, libraylib.so, libe_sqlite3.so (the history's database), assets/, quorble.desktop, quorble.png, icons/hicolor/...
#   win-x64     quorble.exe (with the icon and version resource), raylib.dll, e_sqlite3.dll, assets/
#   osx-*       Quorble.app (Info.plist, MacOS/quorble, MacOS/libraylib.dylib, MacOS/assets/,
#               Resources/quorble.icns)
# linux-x64 also writes dist/quorble_<version>_amd64.deb (needs dpkg-deb): the program in
# /usr/lib/quorble, /usr/bin/quorble, the desktop entry, the icons, the manual and the copyright file.
# The program finds assets/ beside itself, so it runs from wherever it is unpacked.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
all=(linux-x64 win-x64 osx-arm64 osx-x64)

usage() { echo "usage: tools/release.sh [${all[*]}]" >&2; exit 2; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release: unknown platform '$rid'" >&2; usage ;; esac
done

props=$(dotnet msbuild src/Quorble.Desktop/Quorble.Desktop.csproj -nologo -getProperty:Version \
  -getProperty:Product -getProperty:Description -getProperty:Copyright)
prop() { python3 -c 'import json, sys; print(json.load(sys.stdin)["Properties"][sys.argv[1]])' "$1" <<<"$props"; }
version=$(prop Version)
# What the templates in packaging/ are filled with (see fill).
export FILL_VERSION=$version FILL_PRODUCT=$(prop Product) FILL_DESCRIPTION=$(prop Description) FILL_COPYRIGHT=$(prop Copyright)
# The description without the name in front, where a package or launcher shows the name beside it.
export FILL_DESCRIPTION_SHORT=${FILL_DESCRIPTION#"$FILL_PRODUCT — "}
# A Debian version sorts a pre-release ("1.0.0-rc.1") before its release only with "~".
export FILL_DEBVERSION=${version//-/\~}
# A package's one-line synopsis starts without an article.
synopsis=${FILL_DESCRIPTION_SHORT#a }
export FILL_SYNOPSIS=${synopsis#A }
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.+][0-9A-Za-z.-]+)?$ ]] || { echo "release: odd version '$version'" >&2; exit 1; }
# Archive entries get the last commit's time, so the same commit gives the same archive contents.
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 946684800)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p dist

publish() { # rid dir
  echo "release: publishing $1"
  dotnet publish src/Quorble.Desktop/Quorble.Desktop.csproj -c Release -r "$1" -o "$2" -nologo -v q \
    -p:ContinuousIntegrationBuild=true
}

# Plain files 644, programs and native libraries 755, whatever the build left.
normalise_modes() { # dir exe...
  local dir=$1; shift
  find "$dir" -type d -exec chmod 755 {} +
  find "$dir" -type f -exec chmod 644 {} +
  for f in "$@"; do chmod 755 "$dir/$f"; done
}

need() { # dir file...
  local dir=$1; shift
  for f in "$@"; do
    [ -e "$dir/$f" ] || { echo "release: $f missing from the $rid build" >&2; exit 1; }
  done
}

# A copy of a template from packaging/ with its @KEY@ marks replaced by the FILL_KEY values
# (XML-escaped for a property list); a mark left without a value stops the release.
fill() { # template out [xml]
  python3 - "$@" <<'PY'
import os, re, sys
from xml.sax.saxutils import escape
src, out, xml = sys.argv[1], sys.argv[2], len(sys.argv) > 3
def value(m):
    v = os.environ.get("FILL_" + m.group(1))
    if v is None:
        sys.exit("release: %s has @%s@ and nothing to fill it with" % (src, m.group(1)))
    return escape(v) if xml else v
with open(src, encoding="utf-8") as f:
    text = re.sub(r"@([A-Z_]+)@", value, f.read())
with open(out, "w", encoding="utf-8") as f:
    f.write(text)
PY
}

icons() { # dir: the Linux icon sizes under dir/hicolor
  for size in 16 32 48 64 128 256; do
    mkdir -p "$1/hicolor/${size}x${size}/apps"
    cp "assets/icon/quorble-$size.png" "$1/hicolor/${size}x${size}/apps/quorble.png"
  done
}

# The Debian package of a linux-x64 build.
debian_package() { # published-dir
  local pkg="$work/deb" deb="dist/quorble_${FILL_DEBVERSION}_amd64.deb"
  for tool in dpkg-deb strip; do
    command -v $tool >/dev/null || { echo "release: $tool is needed for the .deb (Debian's dpkg, binutils)" >&2; exit 1; }
  done
  rm -rf "$pkg" "$deb"
  mkdir -p "$pkg/DEBIAN" "$pkg/usr/lib/quorble" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/doc/quorble"
  cp -a "$1"/. "$pkg/usr/lib/quorble"/
  ln -s ../lib/quorble/quorble "$pkg/usr/bin/quorble"
  fill packaging/linux/quorble.desktop "$pkg/usr/share/applications/quorble.desktop"
  icons "$pkg/usr/share/icons"
  # A package ships libraries without their debugging information. raylib keeps its symbol table:
  # the game finds GLFW's mouse callback there to hear taps shorter than a frame.
  strip --strip-debug --remove-section=.comment --remove-section=.note "$pkg/usr/lib/quorble/libraylib.so"
  strip --strip-unneeded --remove-section=.comment --remove-section=.note "$pkg/usr/lib/quorble/libe_sqlite3.so"
  mkdir -p "$pkg/usr/share/lintian/overrides"
  cp packaging/debian/lintian-overrides "$pkg/usr/share/lintian/overrides/quorble"
  # The manual's options are the program's own --help, so the two cannot drift apart.
  mkdir -p "$pkg/usr/share/man/man6"
  FILL_DATE=$(date -u -d "@$stamp" +%Y-%m-%d) FILL_OPTIONS=$("$1/quorble" --help | sed -n '/^Options:/,$p' | sed '1d; s/\\/\\e/g; s/^\([.'"'"']\)/\\\&\1/; s/-/\\-/g') \
    fill packaging/debian/quorble.6 "$pkg/usr/share/man/man6/quorble.6"
  gzip -9 -n "$pkg/usr/share/man/man6/quorble.6"
  fill packaging/debian/copyright "$pkg/usr/share/doc/quorble/copyright"
  for f in assets/fonts/LICENSE-*.txt; do
    { echo "-----------------------------------------------------------------------------"; cat "$f"; echo; } \
      >>"$pkg/usr/share/doc/quorble/copyright"
  done
  { echo "quorble ($FILL_DEBVERSION) unstable; urgency=medium"; echo; echo "  * Release $version."; echo
    echo " -- Quorble developers <quorble@example.com>  $(date -u -R -d "@$stamp")"; } \
    | gzip -9 -n >"$pkg/usr/share/doc/quorble/changelog.gz"
  find "$pkg" -type d -exec chmod 755 {} +
  find "$pkg" -type f -exec chmod 644 {} +
  chmod 755 "$pkg/usr/lib/quorble/quorble"
  FILL_SIZE=$(du -sk --apparent-size "$pkg/usr" | cut -f1) fill packaging/debian/control "$pkg/DEBIAN/control"
  find "$pkg" -exec touch -h -d "@$stamp" {} +
  SOURCE_DATE_EPOCH=$stamp dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >/dev/null
}

tarball() { # parent name
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$2" \
    | gzip -9 -n >"dist/$2.tar.gz"
}

zipball() { # parent name
  python3 - "$1" "$2" "dist/$2.zip" "$stamp" <<'PY'
import os, sys, time, zipfile
parent, name, out, stamp = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
when = time.gmtime(max(stamp, 315532800))[:6]  # zip cannot hold dates before 1980
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for base, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(base, f)
            info = zipfile.ZipInfo(os.path.relpath(path, parent).replace(os.sep, "/"), when)
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            with open(path, "rb") as src:
                z.writestr(info, src.read())
PY
}

for rid in "${rids[@]}"; do
  name="quorble-$version-$rid"
  out="$work/$rid"
  stage="$work/stage-$rid/$name"
  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  publish "$rid" "$out"
  # No debug symbols for players, nor the repository's own dot files that came along with assets/.
  find "$out" \( -name '*.pdb' -o -name '.git*' \) -delete
  mkdir -p "$stage"
  case $rid in
    linux-*)
      need "$out" quorble libraylib.so libe_sqlite3.so assets/icon/quorble-256.png
      cp -a "$out"/. "$stage"/
      fill packaging/linux/quorble.desktop "$stage"/quorble.desktop
      cp assets/icon/quorble-256.png "$stage"/quorble.png
      icons "$stage/icons"
      normalise_modes "$stage" quorble libraylib.so libe_sqlite3.so
      tarball "$(dirname "$stage")" "$name"
      debian_package "$out"
      ;;
    win-*)
      need "$out" quorble.exe raylib.dll e_sqlite3.dll assets/icon/quorble-256.png
      # The build names the file after the assembly inside (quorble.dll).
      python3 tools/release/pe_version.py set "$out/quorble.exe" OriginalFilename=quorble.exe InternalName=quorble.exe
      shown=$(python3 tools/release/pe_version.py show "$out/quorble.exe")
      for want in "ProductName=$FILL_PRODUCT" "FileDescription=$FILL_DESCRIPTION" "LegalCopyright=$FILL_COPYRIGHT" \
                  "ProductVersion=$version" "OriginalFilename=quorble.exe"; do
        grep -qxF "$want" <<<"$shown" || { echo "release: quorble.exe's version resource lacks $want" >&2; exit 1; }
      done
      cp -a "$out"/. "$stage"/
      normalise_modes "$stage" quorble.exe
      zipball "$(dirname "$stage")" "$name"
      ;;
    osx-*)
      need "$out" quorble libraylib.dylib libe_sqlite3.dylib assets/icon/quorble-256.png
      contents="$stage/Quorble.app/Contents"
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$out"/. "$contents/MacOS"/
      cp packaging/macos/quorble.icns "$contents/Resources"/
      fill packaging/macos/Info.plist "$contents/Info.plist" xml
      normalise_modes "$stage" Quorble.app/Contents/MacOS/quorble Quorble.app/Contents/MacOS/libraylib.dylib
      tarball "$(dirname "$stage")" "$name"
      ;;
  esac
  ls -l dist/"$name".* $([ "$rid" = linux-x64 ] && echo "dist/quorble_${FILL_DEBVERSION}_amd64.deb") \
    | awk '{ printf "release: %s (%.1f MB)\n", $NF, $5 / 1048576 }'
done
