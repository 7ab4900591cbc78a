#!/usr/bin/env bash
# Builds the archives a player downloads: one self-contained program per platform, needing no .NET.
#
#   tools/release.sh                 all four platforms
#   tools/release.sh linux-x64 ...   only these (linux-x64, win-x64, osx-arm64, osx-x64)
#
# Writes dist/quorble-<version>-<platform>.tar.gz (.zip for Windows); the version is the one in
# Directory.Build.props. Each archive holds one folder of the same name:
#   linux-x64   quorble, libraylib.so, assets/, quorble.desktop, quorble.png, icons/hicolor/...
#   win-x64     quorble.exe (with the icon), raylib.dll, assets/
#   osx-*       Quorble.app (Info.plist, MacOS/quorble, MacOS/libraylib.dylib, MacOS/assets/,
#               Resources/quorble.icns)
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

version=$(dotnet msbuild src/Quorble.Desktop/Quorble.Desktop.csproj -nologo -getProperty:Version)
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
      need "$out" quorble libraylib.so assets/icon/quorble-256.png
      cp -a "$out"/. "$stage"/
      cp packaging/linux/quorble.desktop "$stage"/
      cp assets/icon/quorble-256.png "$stage"/quorble.png
      for size in 16 32 48 64 128 256; do
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "assets/icon/quorble-$size.png" "$stage/icons/hicolor/${size}x${size}/apps/quorble.png"
      done
      normalise_modes "$stage" quorble libraylib.so
      tarball "$(dirname "$stage")" "$name"
      ;;
    win-*)
      need "$out" quorble.exe raylib.dll assets/icon/quorble-256.png
      cp -a "$out"/. "$stage"/
      normalise_modes "$stage" quorble.exe
      zipball "$(dirname "$stage")" "$name"
      ;;
    osx-*)
      need "$out" quorble libraylib.dylib assets/icon/quorble-256.png
      contents="$stage/Quorble.app/Contents"
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$out"/. "$contents/MacOS"/
      cp packaging/macos/quorble.icns "$contents/Resources"/
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$contents/Info.plist"
      normalise_modes "$stage" Quorble.app/Contents/MacOS/quorble Quorble.app/Contents/MacOS/libraylib.dylib
      tarball "$(dirname "$stage")" "$name"
      ;;
  esac
  ls -l dist/"$name".* | awk '{ printf "release: %s (%.1f MB)\n", $NF, $5 / 1048576 }'
done
