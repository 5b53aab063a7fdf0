#!/usr/bin/env bash
# Records what the game really sends to its sound device, at real-time pace, into a raw file
# (48 kHz, float, stereo, as the game opens the device), for analyse.py to read.
#   tools/audio-capture/capture.sh OUT.raw [fareway options...]
# The game runs in a window (under xvfb-run when there is no display) with ALSA's default device replaced by
# a file sink whose writes are paced to 48 kHz by pace.py, so stalls of the game would be heard as they are.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
out="$(realpath -m "$1")"; shift
home="$(mktemp -d)"
trap 'rm -rf "$home"' EXIT
cat > "$home/.asoundrc" <<CONF
pcm.!default {
  type file
  slave.pcm "null"
  file "|python3 $here/pace.py $out"
  format "raw"
}
CONF
run=(dotnet "$root/src/Fareway.Desktop/bin/Release/net10.0/fareway.dll" --save-dir "$home/save" "$@")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
fi
HOME="$home" "${run[@]}"
