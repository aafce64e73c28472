#!/usr/bin/env bash
# Builds the solution, then runs every test project in it side by side. A project on the shared test framework
# (tests/Shared/LoopbackOnlyTestFramework.cs) is split over several processes, each running its share of the
# test classes one at a time (tests/Shared/TestShard.cs); the others run as one process each. Window tests need
# a display: without one, Xvfb provides it. Arguments go to every `dotnet test`.
#
#   PENVALE_TEST_JOBS      processes at once (default: the number of cores, at most 8)
#   PENVALE_TEST_DISPLAYS  FIRST-LAST display numbers for the tests' private X servers, split between the processes
#   PENVALE_TEST_RECORD=1  afterwards, write each class's measured seconds to tests/<project>/test-costs.txt,
#                          the weights the split deals by
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  if command -v xvfb-run >/dev/null; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
  fi
  echo "No display and no xvfb-run: window tests will be skipped (install xvfb xauth)." >&2
fi

started=$SECONDS
echo "Building..."
if ! build_log=$(dotnet build Penvale.sln 2>&1); then
  echo "$build_log" | grep -E " error |rror\(s\)" >&2 || echo "$build_log" >&2
  exit 1
fi

# Every project of the solution that says it is a test project, so a new one is picked up without a change here.
projects=()
while IFS= read -r p; do
  p=${p//\\//}
  [[ $p == *.csproj && -f $p ]] && grep -q '<IsTestProject>true</IsTestProject>' "$p" && projects+=("$p")
done < <(dotnet sln Penvale.sln list)
if (( ${#projects[@]} == 0 )); then echo "No test projects in Penvale.sln." >&2; exit 1; fi

cores=$(nproc 2>/dev/null || echo 2)
jobs=${PENVALE_TEST_JOBS:-$(( cores < 8 ? cores : 8 ))}
(( jobs >= 1 )) || jobs=1

# Seconds a project's classes took when last measured; nothing known: one process.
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
for p in "${projects[@]}"; do
  n=1
  if splittable "$p" && (( total_cost > 0 )); then
    c=$(cost_of "$(dirname "$p")/test-costs.txt")
    n=$(( (c * jobs + total_cost / 2) / total_cost ))
    (( n >= 1 )) || n=1
  fi
  shards[$p]=$n
done
procs=0
for p in "${projects[@]}"; do procs=$(( procs + shards[$p] )); done

# Each process gets displays of its own, so private X servers of processes running together never collide.
range=${PENVALE_TEST_DISPLAYS:-90-199}
first=${range%-*}; last=${range#*-}
per=$(( (last - first + 1) / procs ))
if (( per < 1 )); then
  echo "PENVALE_TEST_DISPLAYS=$range has fewer display numbers than the $procs test processes." >&2
  exit 1
fi

out=$(mktemp -d "${TMPDIR:-/tmp}/penvale-tests-XXXXXX")
trap 'rm -rf "$out"' EXIT
names=(); pids=(); logs=()
slot=0
for p in "${projects[@]}"; do
  name=$(basename "$p" .csproj)
  n=${shards[$p]}
  for (( i = 0; i < n; i++ )); do
    label=$name; (( n > 1 )) && label="$name [$((i + 1))/$n]"
    log="$out/$name.$i.log"
    lo=$(( first + slot * per )); hi=$(( lo + per - 1 )); slot=$(( slot + 1 ))
    (
      export PENVALE_TEST_DISPLAYS="$lo-$hi" PENVALE_TEST_TIMES="$out/$name.$i.times"
      if (( n > 1 )); then
        export PENVALE_TEST_SHARD="$i/$n" PENVALE_TEST_COSTS="$root/$(dirname "$p")/test-costs.txt"
      fi
      s=$SECONDS
      rc=0
      dotnet test "$p" --no-build --logger "console;verbosity=minimal" "$@" || rc=$?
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
  if [[ -z $summary ]]; then
    # A process whose share is empty reports nothing; one that died reports nothing either, but fails.
    (( rc == 0 )) && summary="no tests in this share" || summary="FAILED: the test run did not finish (exit $rc)"
  fi
  summary=${summary%, Duration:*}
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
