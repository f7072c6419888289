#!/usr/bin/env bash
# The project's test command: builds everything and runs every test project, the window tests
# under a virtual display (installed here when missing).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

started=$SECONDS

# Debian packages the window tests need, installed when their command is missing.
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v pulseaudio >/dev/null 2>&1 || missing+=(pulseaudio)
command -v parec >/dev/null 2>&1 || missing+=(pulseaudio-utils)
command -v sox >/dev/null 2>&1 || missing+=(sox)
if [ "${#missing[@]}" -gt 0 ]; then
    echo "installing ${missing[*]}"
    sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        if ! command -v sudo >/dev/null 2>&1; then
            echo "test.sh: ${missing[*]} missing and installing them needs root (or sudo)" >&2
            exit 1
        fi
        sudo="sudo"
    fi
    $sudo apt-get update
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y "${missing[@]}"
fi

# A sound server of our own with a null sink: the window tests play into it, and the sound test
# records what reaches it. Its own runtime folder keeps it apart from a desktop's sound server.
pulse_dir=$(mktemp -d)
stop_pulse() {
    XDG_RUNTIME_DIR="$pulse_dir" pulseaudio --kill >/dev/null 2>&1 || true
    rm -rf "$pulse_dir"
}
trap stop_pulse EXIT
if XDG_RUNTIME_DIR="$pulse_dir" pulseaudio -D --exit-idle-time=-1 --system=false -n \
        --load="module-null-sink sink_name=game" --load="module-native-protocol-unix" 2>/dev/null \
    && PULSE_SERVER="unix:$pulse_dir/pulse/native" pactl set-default-sink game; then
    export PULSE_SERVER="unix:$pulse_dir/pulse/native"
else
    echo "test.sh: no sound server could be started; the sound test starts its own or says why it cannot"
fi

if ! dotnet build TrafficPolice.slnx -c Release -nologo -v q; then
    echo "test.sh: build FAILED ($((SECONDS - started)) s)"
    exit 1
fi

status=0
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test TrafficPolice.slnx -c Release --no-build -nologo || status=$?

elapsed=$((SECONDS - started))
if [ "$status" -eq 0 ]; then
    echo "test.sh: all tests passed (${elapsed} s)"
else
    echo "test.sh: tests FAILED with exit code $status (${elapsed} s)"
fi
exit "$status"
