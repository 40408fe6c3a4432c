#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests need an X display: when DISPLAY is unset
# an Xvfb is started for the run. Ends with one line "N passed, N failed" over all test projects.
set -u
cd "$(dirname "$0")"
out="$PWD/.test-out"
rm -rf "$out"; mkdir -p "$out"

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1; then
    echo "Xvfb is missing: install the Debian package 'xvfb' (apt-get install xvfb) to run the window tests." >&2
    exit 2
  fi
  for n in $(seq 90 140); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { disp=":$n"; break; }; done
  Xvfb "$disp" -screen 0 1280x720x24 -nolisten tcp -noreset >"$out/xvfb.log" 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null' EXIT
  export DISPLAY="$disp"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${disp#:}" ] && break; sleep 0.1; done
fi

if ! dotnet build Qim.slnx -c Debug -nologo -v q 2>&1 | tee "$out/build.log" | grep -E 'error|Build succeeded' ; then :; fi
if grep -qE ' error ' "$out/build.log"; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

status=0
for proj in tests/*/*.Tests.csproj; do
  name=$(basename "$proj" .csproj)
  echo "== $name"
  dotnet test "$proj" --no-build -nologo -v q --logger "trx;LogFileName=$name.trx" --results-directory "$out" --blame-hang-timeout 10m || status=1
done

passed=0; failed=0
for trx in "$out"/*.trx; do
  [ -f "$trx" ] || continue
  line=$(grep -o '<Counters [^>]*' "$trx" | head -n 1)
  p=$(echo "$line" | sed -n 's/.* passed="\([0-9]*\)".*/\1/p'); f=$(echo "$line" | sed -n 's/.* failed="\([0-9]*\)".*/\1/p')
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
[ "$failed" -gt 0 ] && status=1
[ "$passed" -eq 0 ] && status=1
echo "$passed passed, $failed failed"
exit $status
