#!/usr/bin/env bash
# Makes the builds a player downloads: self-contained (no .NET needed on the player's machine), with
# the window library's native files and the game's icon, one per platform under dist/:
#   linux-x64              SeaSweep-<version>-linux-x64.tar.gz   a folder: SeaSweep (start it), a desktop entry, the icon, lib/
#   win-x64                SeaSweep-<version>-win-x64.zip        a folder with SeaSweep.exe, a windowed program
#   osx-x64, osx-arm64     SeaSweep-<version>-osx-*.zip          SeaSweep.app
# The unpacked form of each stays beside its archive.
#   scripts/package.sh                 # linux-x64 win-x64 osx-x64 osx-arm64
#   scripts/package.sh linux-x64       # only these
#   SEASWEEP_DIST=/some/dir scripts/package.sh ...
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet
need_packages zip || exit 1

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${targets[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package.sh: unknown platform \"$rid\" (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2;; esac
done
dist="${SEASWEEP_DIST:-dist}"
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/SeaSweep.Desktop/SeaSweep.Desktop.csproj | head -n 1)
version=${version:-1.0.0}
# The oldest macOS the bundle runs on: raylib's library in the Raylib-cs package is built for macOS 15
# (the .NET runtime's for 12); the package tests check this against every library in the bundle.
macos_minimum=15.0

# The icon files, drawn by the game's own icon code.
icons="$dist/.icons"
dotnet run --project scripts/IconMaker -c Release -v quiet -- "$icons" >/dev/null

# A publish folder holds only what this platform runs: no debug symbols, no second program.
publish() {
  local rid=$1 out=$2; shift 2
  rm -rf "$out"
  dotnet publish src/SeaSweep.Desktop -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false "$@" -o "$out" -v quiet -nologo >&2
  find "$out" -name '*.pdb' -delete
  # The server runs inside the game; its own start program is not needed.
  rm -f "$out/SeaSweep.Server" "$out/SeaSweep.Server.exe" "$out/Microsoft.DiaSymReader.Native.amd64.dll"
}

for rid in "${targets[@]}"; do
  name="SeaSweep-$version-$rid"
  top="$dist/$name"
  rm -rf "$top" "$dist/$name.tar.gz" "$dist/$name.zip"
  echo "package.sh: $rid -> $top" >&2
  case "$rid" in
    linux-*)
      # The runtime's files in lib/, the program to start at the top.
      publish "$rid" "$top/lib"
      mv "$top/lib/SeaSweep.Desktop" "$top/lib/SeaSweep"
      chmod +x "$top/lib/SeaSweep"
      printf '#!/bin/sh\n# Starts SeaSweep from wherever this folder lies.\nexec "$(dirname "$(readlink -f "$0")")/lib/SeaSweep" "$@"\n' > "$top/SeaSweep"
      chmod +x "$top/SeaSweep"
      cp "$icons/SeaSweep.png" "$top/seasweep.png"
      cat > "$top/seasweep.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.5
Name=SeaSweep
Name[ko]=씨스윕
Comment=Clean the sea: flick the trash into your ship
Comment[ko]=바다를 깨끗하게: 쓰레기를 배로 튕겨 넣어요
Exec=SeaSweep
Icon=seasweep
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=SeaSweep
EOF
      cat > "$top/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds SeaSweep to the desktop's application menu, starting it from this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/seasweep.png" "$icons/seasweep.png"
sed "s|^Exec=.*|Exec=\"$here/SeaSweep\"|" "$here/seasweep.desktop" > "$apps/seasweep.desktop"
echo "SeaSweep is in the application menu ($apps/seasweep.desktop)."
EOF
      chmod +x "$top/install-desktop-entry.sh"
      cp "$top/lib/NanumFonts-OFL.txt" "$top/"
      ( cd "$dist" && tar -czf "$name.tar.gz" "$name" )
      echo "$dist/$name.tar.gz"
      ;;
    win-*)
      publish "$rid" "$top" -p:ApplicationIcon="$icons/SeaSweep.ico"
      mv "$top/SeaSweep.Desktop.exe" "$top/SeaSweep.exe"
      ( cd "$dist" && zip -qr "$name.zip" "$name" )
      echo "$dist/$name.zip"
      ;;
    osx-*)
      app="$top/SeaSweep.app/Contents"
      publish "$rid" "$app/MacOS"
      mv "$app/MacOS/SeaSweep.Desktop" "$app/MacOS/SeaSweep"
      chmod +x "$app/MacOS/SeaSweep"
      mkdir -p "$app/Resources"
      cp "$icons/SeaSweep.icns" "$app/Resources/SeaSweep.icns"
      printf 'APPL????' > "$app/PkgInfo"
      cat > "$app/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>en</string>
  <key>CFBundleDisplayName</key><string>SeaSweep</string>
  <key>CFBundleExecutable</key><string>SeaSweep</string>
  <key>CFBundleIconFile</key><string>SeaSweep</string>
  <key>CFBundleIdentifier</key><string>io.seasweep.SeaSweep</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleLocalizations</key><array><string>en</string><string>ko</string></array>
  <key>CFBundleName</key><string>SeaSweep</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.casual-games</string>
  <key>LSMinimumSystemVersion</key><string>$macos_minimum</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>NSPrincipalClass</key><string>NSApplication</string>
</dict>
</plist>
EOF
      # Every program and library inside is signed already: the start program ad hoc by the .NET
      # SDK, the runtime's libraries by Microsoft, raylib's and SQLite's ad hoc by their builds.
      ( cd "$top" && zip -qry "../$name.zip" SeaSweep.app )
      echo "$dist/$name.zip"
      ;;
  esac
done
rm -rf "$icons"
