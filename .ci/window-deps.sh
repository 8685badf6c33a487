#!/usr/bin/env bash
# Installs the Debian packages the window tests need: a virtual X server (Mesa's software
# OpenGL comes with it), the X libraries Raylib loads, the DejaVu fonts, and xdotool, which
# sends real pointer events to the window and finds it; and the ICU library the culture runs need
# if the machine lacks it (the .NET SDK's own packages normally bring it). Idempotent.
set -euo pipefail
pkgs="xvfb xauth libxi6 libxcursor1 libxinerama1 libxrandr2 fonts-dejavu-core xdotool"
missing=""
for p in $pkgs; do
  dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"
done
ldconfig -p 2>/dev/null | grep -q 'libicuuc\.so' || missing="$missing libicu72"
[ -z "$missing" ] && exit 0
if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=""; fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq --no-install-recommends $missing >/dev/null
