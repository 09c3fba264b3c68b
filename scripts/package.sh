#!/usr/bin/env bash
# Builds the downloadable packages into dist/ (or --out DIR): self-contained, so a player needs no .NET install,
# ReadyToRun-compiled for a quick start, trimmed, the game's code in one executable beside its native libraries.
#   bash scripts/package.sh                     all four: linux-x64, win-x64, osx-arm64, osx-x64
#   bash scripts/package.sh linux-x64 win-x64   only those
#   --quick                                     without ReadyToRun: faster, for checking what a package holds
#   --out DIR                                   write the packages to DIR
#   --work DIR                                  build in DIR (default artifacts/package), e.g. to run several at once
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=() quick=0 out=dist work=$root/artifacts/package
while (($# > 0)); do
  case $1 in
    --quick) quick=1 ;;
    --out) [[ $# -ge 2 ]] || { echo "package: --out needs a folder" >&2; exit 2; }; out=$2; shift ;;
    --out=*) out=${1#--out=} ;;
    --work) [[ $# -ge 2 ]] || { echo "package: --work needs a folder" >&2; exit 2; }; work=$2; shift ;;
    --work=*) work=${1#--work=} ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) rids+=("$1") ;;
    -h | --help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown argument \"$1\" (platforms: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
  shift
done
((${#rids[@]} > 0)) || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

bash scripts/setup.sh
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

mkdir -p "$out" "$work"
out=$(cd "$out" && pwd)
# Everything built here stays under the work folder, apart from the bin/ and obj/ folders that
# run.sh and the tests use, so packaging never disturbs a build in use.
work=$(cd "$work" && pwd)
stage=$work/stage
log=$work/build.log
rm -rf "$stage"
mkdir -p "$stage"

fail() {
  grep -E "error|warning NETSDK" "$log" | sort -u >&2 || cat "$log" >&2
  echo "package: $1 failed (full log: $log)" >&2
  exit 1
}

version=$(dotnet msbuild src/Pulp.Desktop/Pulp.Desktop.csproj -getProperty:Version)
[[ -n "$version" ]] || { echo "package: no Version in Directory.Build.props" >&2; exit 1; }
r2r=true
((quick)) && r2r=false
echo "Pulp $version: ${rids[*]}$( ((quick)) && echo " (quick: no ReadyToRun)")"

# The icons are drawn from the game's SVG art by the game itself.
dotnet build src/Pulp.Desktop/Pulp.Desktop.csproj -c Release --artifacts-path "$work/artifacts" >"$log" 2>&1 || fail "the build"
icons=$work/icons
dotnet "$work/artifacts/bin/Pulp.Desktop/release/pulp.dll" icons "$icons" >/dev/null || fail "drawing the icons"

readme() { sed "s/@VERSION@/$version/g" packaging/README.txt; }

for rid in "${rids[@]}"; do
  name=pulp-$version-$rid
  published=$stage/publish-$rid
  # Native libraries (SDL, OpenAL, Skia, SQLite) stay beside the executable, where the libraries that
  # load them look; the managed code is bundled into the one executable. Trimming is partial: only the
  # .NET libraries are trimmed, while the game's and third-party assemblies stay whole, because the engine
  # creates components and copies their fields by reflection (a full trim removes what it needs). The trim
  # analysis warns about that reflection as if those assemblies were trimmed too, so its warnings are off here
  # (with warnings as errors they would stop the build); the tests play the unpacked Linux package.
  dotnet publish src/Pulp.Desktop/Pulp.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=$r2r -p:PublishTrimmed=true -p:TrimMode=partial \
    -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false \
    -p:PulpWindowsIcon="$icons/pulp.ico" \
    --artifacts-path "$work/artifacts" -o "$published" >"$log" 2>&1 || fail "publishing $rid"
  # Some native packages ship their debug symbols as runtime files; players don't need them.
  rm -f "$published"/*.pdb

  folder=$stage/$name
  mkdir -p "$folder"
  case $rid in
    linux-*)
      mv "$published"/* "$folder/"
      cp "$icons/pulp.png" packaging/linux/pulp.desktop "$folder/"
      readme >"$folder/README.txt"
      tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz
      ;;
    win-*)
      mv "$published"/* "$folder/"
      mv "$folder/pulp.exe" "$folder/Pulp.exe"
      readme | sed 's/$/\r/' >"$folder/README.txt"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qrX "$out/$name.zip" "$name")
      archive=$out/$name.zip
      ;;
    osx-*)
      app=$folder/Pulp.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      mv "$published"/* "$app/MacOS/"
      mv "$app/MacOS/pulp" "$app/MacOS/Pulp"
      cp "$icons/Pulp.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo"
      readme >"$folder/README.txt"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qrXy "$out/$name.zip" "$name")
      archive=$out/$name.zip
      ;;
  esac
  echo "$archive ($(du -h "$archive" | cut -f1))"
done
