#!/usr/bin/env bash
# Builds the player's release: a self-contained, ready-to-run Linux x64 build with the content, the UI
# fonts, the icon, the desktop entry and its installer beside it, packed as wildpaw-VERSION-linux-x64.tar.gz; and the
# same for Windows x64 as wildpaw-VERSION-win-x64.zip (cross-published from here).
# Usage: tools/release.sh [--out DIR] [--linux-only]     (default DIR: dist/)
# Prints the archives' paths and sizes. The version is the Version property of src/Game/Game.csproj.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$here/dist"
windows=1
while [[ $# -gt 0 ]]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --linux-only) windows=0; shift ;;
        -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "release: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

project="$here/src/Game/Game.csproj"
version="$(dotnet msbuild "$project" -getProperty:Version -nologo)"
if [[ ! "$version" =~ ^[0-9A-Za-z.+-]+$ ]]; then
    echo "release: FAILED: no usable Version in $project (got '$version')" >&2
    exit 1
fi

# Publishing for a runtime writes its own restore data; keep it out of the source tree's obj folders.
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The UI fonts travel with the game (a player's machine may have none of them, Windows never does).
fonts=/usr/share/fonts/truetype/dejavu
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
for f in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$font_licence"; do
    [[ -f "$f" ]] || { echo "release: FAILED: $f is missing (install the Debian package fonts-dejavu-core)" >&2; exit 1; }
done

# publish RID FOLDER [extra properties...]
publish() {
    local rid="$1" dest="$2"; shift 2
    echo "== publishing $rid"
    dotnet publish "$project" -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true "$@" \
        --artifacts-path "$work/artifacts-$rid" -o "$dest" -nologo -v q
    cp "$here/content/icon.png" "$dest/wildpaw.png"
    cp "$here/README.md" "$dest/README.md"
    mkdir -p "$dest/fonts"
    cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$dest/fonts/"
    cp "$font_licence" "$dest/fonts/LICENSE-DejaVu.txt"
}

# ---------------- Linux x64 ----------------
name="wildpaw-$version-linux-x64"
stage="$work/$name"
publish linux-x64 "$stage"
cp "$here/tools/release/wildpaw.desktop" "$here/tools/release/install.sh" "$stage/"
chmod +x "$stage/Game" "$stage/install.sh"
python3 "$here/tools/release/check-build.py" "$stage" linux-x64
tarball="$out/$name.tar.gz"
tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner -czf "$tarball.tmp" "$name"
mv "$tarball.tmp" "$tarball"
echo "$tarball $(du -k "$tarball" | cut -f1) KiB ($(du -sk "$stage" | cut -f1) KiB unpacked)"

# ---------------- Windows x64 ----------------
if [[ $windows -eq 1 ]]; then
    wname="wildpaw-$version-win-x64"
    wstage="$work/$wname"
    python3 "$here/tools/make-icon.py" "$work/icon-check.png" --ico "$work/wildpaw.ico" >/dev/null
    cmp -s "$work/icon-check.png" "$here/content/icon.png" \
        || echo "release: note: content/icon.png is not what tools/make-icon.py draws now; run it to bring the icon up to date"
    publish win-x64 "$wstage" "-p:GameIcon=$work/wildpaw.ico"
    python3 "$here/tools/release/check-build.py" "$wstage" win-x64
    zipfile="$out/$wname.zip"
    python3 - "$work" "$wname" "$zipfile.tmp" <<'PY'
import os, sys, zipfile
root, name, dest = sys.argv[1:]
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(root, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, root))
PY
    mv "$zipfile.tmp" "$zipfile"
    echo "$zipfile $(du -k "$zipfile" | cut -f1) KiB"
fi
