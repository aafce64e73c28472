#!/usr/bin/env bash
# Builds the solution, then runs every test project in it side by side. A project on the shared test framework
# (tests/Shared/LoopbackOnlyTestFramework.cs) is split over several processes, each running its share of the
# test classes one at a time (tests/Shared/TestShard.cs); the others run as one process each. Each process has
# an Xvfb screen of its own as its display, so windows of processes running together never meet; without Xvfb
# they share this session's display, and without either the window tests are skipped.
# Arguments go to every `dotnet test`. A process whose test has been running for 10 minutes is stopped and the
# test named (a hang would otherwise hold the whole run); pass --blame-hang-timeout yourself to change that.
#
#   PENVALE_TEST_JOBS      processes at once (default: the number of cores, at most 8)
#   PENVALE_TEST_DISPLAYS  FIRST-LAST display numbers for the X servers of the tests (default 90-199), split
#                          between the processes
#   PENVALE_TEST_RECORD=1  afterwards, write each class's measured seconds to tests/<project>/test-costs.txt,
#                          the weights the split deals by
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
started=$SECONDS

echo "Building..."
if ! build_log=$(dotnet build Penvale.sln 2>&1); then
  echo "$build_log" | grep -E " error |rror\(s\)" >&2 || echo "$build_log" >&2
  exit 1
fi

# Every test project of the solution (it says so, or it uses the test SDK), so a new one is picked up without a
# change here.
projects=()
while IFS= read -r p; do
  p=${p//\\//}
  [[ $p == *.csproj && -f $p ]] || continue
  grep -q '<IsTestProject>false</IsTestProject>' "$p" && continue
  grep -qE '<IsTestProject>true</IsTestProject>|Include="Microsoft\.NET\.Test\.Sdk"' "$p" && projects+=("$p")
done < <(dotnet sln Penvale.sln list)
if (( ${#projects[@]} == 0 )); then echo "No test projects in Penvale.sln." >&2; exit 1; fi

own_screens=0
if command -v Xvfb >/dev/null; then own_screens=1
elif [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "No display and no Xvfb: window tests will be skipped (install xvfb)." >&2
fi

range=${PENVALE_TEST_DISPLAYS:-90-199}
first=${range%-*}; last=${range#*-}
numbers=$(( last - first + 1 ))
cores=$(nproc 2>/dev/null || echo 2)
jobs=${PENVALE_TEST_JOBS:-$(( cores < 8 ? cores : 8 ))}
# A process needs two display numbers: its own screen, and one for the private X server of a window test.
(( own_screens == 0 || jobs <= numbers / 2 )) || jobs=$(( numbers / 2 ))
(( jobs >= 1 )) || jobs=1

# Seconds a project's classes took when last measured; 0 when not known.
cost_of() {
  local f=$1
  [[ -f $f ]] || { echo 0; return; }
  awk '!/^#/ && NF >= 2 { s += $1 } END { printf "%d", s }' "$f"
}
# A project is split only when its tests run on the shared framework, which honours PENVALE_TEST_SHARD.
splittable() { grep -rqs --include='*.cs' 'LoopbackOnlyTestFramework' "$(dirname "$1")"; }

# Processes per project: in proportion to its measured cost, so that the slowest process is as short as it can
# be; a project too small for a process of its own, or whose cost is not known, runs as one.
declare -A shards=()
total_cost=0
for p in "${projects[@]}"; do total_cost=$(( total_cost + $(cost_of "$(dirname "$p")/test-costs.txt") )); done
procs=0
for p in "${projects[@]}"; do
  n=1
  if splittable "$p" && (( total_cost > 0 )); then
    c=$(cost_of "$(dirname "$p")/test-costs.txt")
    n=$(( (c * jobs + total_cost / 2) / total_cost ))
    (( n >= 1 )) || n=1
  fi
  shards[$p]=$n
  procs=$(( procs + n ))
done

# Rounding may deal one process too many: the biggest split gives one back, down to one process a project.
while (( procs > jobs )); do
  big=""
  for p in "${projects[@]}"; do
    (( shards[$p] > 1 )) && { [[ -z $big ]] || (( shards[$p] > shards[$big] )); } && big=$p
  done
  [[ -n $big ]] || break
  shards[$big]=$(( shards[$big] - 1 )); procs=$(( procs - 1 ))
done

per=$(( numbers / procs ))
if (( per < 1 + own_screens )); then
  echo "PENVALE_TEST_DISPLAYS=$range has too few display numbers for $procs test processes." >&2
  exit 1
fi

hang=(--blame-hang-timeout 10m --blame-hang-dump-type none)
for a in "$@"; do [[ $a == --blame-hang* ]] && hang=(); done

out=$(mktemp -d "${TMPDIR:-/tmp}/penvale-tests-XXXXXX")
screens=()
cleanup() {
  local s
  for s in "${screens[@]}"; do kill "$s" 2>/dev/null || true; done
  for s in "${screens[@]}"; do wait "$s" 2>/dev/null || true; done
  rm -rf "$out"
}
trap cleanup EXIT

# An Xvfb on the first free number from $1 to $2; sets screen_pid and screen_number.
start_screen() {
  local n pid
  for (( n = $1; n <= $2; n++ )); do
    [[ -e /tmp/.X$n-lock || -e /tmp/.X11-unix/X$n ]] && continue
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >"$out/screen-$n.log" 2>&1 &
    pid=$!
    for (( t = 0; t < 400; t++ )); do
      [[ -e /tmp/.X11-unix/X$n ]] && break
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.05
    done
    if kill -0 "$pid" 2>/dev/null && [[ -e /tmp/.X11-unix/X$n ]]; then
      screen_pid=$pid; screen_number=$n; return 0
    fi
    kill "$pid" 2>/dev/null || true
  done
  return 1
}

# The screens first, so that a failure to start one leaves no test process behind.
displays=()
for (( k = 0; k < procs; k++ )); do
  display=${DISPLAY:-}
  if (( own_screens )); then
    lo=$(( first + k * per ))
    if ! start_screen "$lo" $(( lo + per - 1 )); then
      echo "Could not start Xvfb on a display from :$lo to :$(( lo + per - 1 ))." >&2; exit 1
    fi
    screens+=("$screen_pid"); display=":$screen_number"
  fi
  displays+=("$display")
done

names=(); pids=(); logs=()
slot=0
for p in "${projects[@]}"; do
  name=$(basename "$p" .csproj)
  n=${shards[$p]}
  for (( i = 0; i < n; i++ )); do
    label=$name; (( n > 1 )) && label="$name [$((i + 1))/$n]"
    log="$out/$name.$i.log"
    lo=$(( first + slot * per )); display=${displays[$slot]}; slot=$(( slot + 1 ))
    (
      # The private X servers of window tests take the other numbers: they pass over the one in use.
      export PENVALE_TEST_DISPLAYS="$lo-$(( lo + per - 1 ))" PENVALE_TEST_TIMES="$out/$name.$i.times"
      if [[ -n $display ]]; then export DISPLAY=$display; unset WAYLAND_DISPLAY; fi
      if (( n > 1 )); then
        export PENVALE_TEST_SHARD="$i/$n" PENVALE_TEST_COSTS="$root/$(dirname "$p")/test-costs.txt"
      fi
      s=$SECONDS
      rc=0
      dotnet test "$p" --no-build --logger "console;verbosity=minimal" "${hang[@]}" "$@" || rc=$?
      echo $(( SECONDS - s )) >"$log.secs"
      exit $rc
    ) >"$log" 2>&1 &
    names+=("$label"); pids+=($!); logs+=("$log")
  done
done
echo "Running ${#projects[@]} test projects as $procs processes..."

failed=0
results=()
for k in "${!pids[@]}"; do
  if wait "${pids[$k]}"; then rc=0; else rc=$?; fi
  summary=$(grep -E '^(Passed|Failed)!' "${logs[$k]}" | tail -1 || true)
  secs=$(cat "${logs[$k]}.secs" 2>/dev/null || echo "?")
  if (( rc != 0 )) || [[ $summary == Failed!* ]]; then
    failed=1
    echo "---- ${names[$k]}: exit $rc, its output: ----"
    cat "${logs[$k]}"
    echo "----"
  fi
  summary=${summary%, Duration:*}
  if (( rc != 0 )); then
    # A test host that dies may still have reported the tests it finished: the run is a failure all the same.
    if [[ -n $summary ]]; then summary="FAILED (exit $rc), aborted after ${summary/!  - /! }"
    else summary="FAILED (exit $rc): the test run did not finish"; fi
  elif [[ -z $summary ]]; then summary="no tests ran here"
  fi
  results+=("${names[$k]} (${secs} s): ${summary/!  - /! }")
done
echo
printf '%s\n' "${results[@]}"
for k in "${!logs[@]}"; do grep -hE '^(Passed|Failed)!' "${logs[$k]}" | tail -1 || true; done | awk '
  { for (i = 1; i < NF; i++) { k = $i; sub(/^-?/, "", k); sub(/:$/, "", k); v = $(i + 1); sub(/,$/, "", v); if (k ~ /^(Failed|Passed|Skipped|Total)$/) n[k] += v } }
  END { printf "Total: %d tests, %d passed, %d failed, %d skipped.\n", n["Total"], n["Passed"], n["Failed"], n["Skipped"] }'

if [[ ${PENVALE_TEST_RECORD:-} == 1 ]]; then
  for p in "${projects[@]}"; do
    name=$(basename "$p" .csproj)
    compgen -G "$out/$name.*.times" >/dev/null || continue
    {
      echo "# Seconds each test class took (fixtures included), written by PENVALE_TEST_RECORD=1 bash scripts/test.sh."
      cat "$out/$name".*.times | awk '{ s[$2] += $1 } END { for (c in s) printf "%.1f %s\n", s[c], c }' | sort -k1,1gr -k2
    } >"$(dirname "$p")/test-costs.txt"
  done
fi

echo "All tests: $(( SECONDS - started )) s, $([[ $failed == 0 ]] && echo passed || echo FAILED)."
exit $failed
