#!/usr/bin/env bash
# The project's test command: builds everything and runs every test project, the window tests
# under a virtual display (installed here when missing).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

started=$SECONDS

if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "xvfb-run is missing; installing xvfb and xauth"
    sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        if ! command -v sudo >/dev/null 2>&1; then
            echo "test.sh: xvfb-run is missing and installing it needs root (or sudo)" >&2
            exit 1
        fi
        sudo="sudo"
    fi
    $sudo apt-get update
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y xvfb xauth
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
