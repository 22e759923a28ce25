#!/usr/bin/env bash
# Checks the folder check itself on small projects made here: each way of using a folder is seen, and a
# layering that reads one way passes. A check that stops seeing a cycle would otherwise pass every project.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# project NAME FILE=TEXT...: a project of .cs files under $work/NAME.
project() {
  local dir="$work/$1"; shift
  mkdir -p "$dir"; touch "$dir/P.csproj"
  for entry in "$@"; do
    mkdir -p "$dir/$(dirname "${entry%%=*}")"
    printf '%s\n' "${entry#*=}" > "$dir/${entry%%=*}"
  done
}

failures=0
expect() {
  local want="$1" name="$2"; shift 2
  local out rc=0
  out="$(scripts/folder-deps.sh "$work/$name" 2>&1)" || rc=$?
  if [ "$want" = pass ] && [ $rc -ne 0 ]; then
    echo "folder-deps-test: $name should pass but fails:"; echo "$out"; failures=$((failures + 1))
  elif [ "$want" = fail ] && { [ $rc -eq 0 ] || ! grep -q "$1" <<<"$out"; }; then
    echo "folder-deps-test: $name should fail with '$1' but says:"; echo "${out:-(nothing)}"; failures=$((failures + 1))
  fi
}

# The uses come as real files have them: a using on its own line above the namespace.
project layered \
  'A/A.cs=using HalvoCompanion.X.B;
namespace HalvoCompanion.X.A;
class TA { TB b; }' \
  'B/B.cs=namespace HalvoCompanion.X.B;
// Comments and strings name HalvoCompanion.X.A without using it.
class TB { string s = "HalvoCompanion.X.A.TA"; }'
expect pass layered

project by-using \
  'A/A.cs=using HalvoCompanion.X.B;
namespace HalvoCompanion.X.A;
class TA { }' \
  'B/B.cs=using static HalvoCompanion.X.A.TA;
namespace HalvoCompanion.X.B;
class TB { }'
expect fail by-using "A and B use each other"

project by-full-name \
  'A/A.cs=namespace HalvoCompanion.X.A;
class TA { HalvoCompanion.X.B.Deep.TB b; }' \
  'B/Deep/B.cs=namespace HalvoCompanion.X.B.Deep;
class TB { global::HalvoCompanion.X.A.TA a; }'
expect fail by-full-name "A and B use each other"

project by-partial-name \
  'A/A.cs=namespace HalvoCompanion.X.A;
class TA { B.TB b; }' \
  'B/B.cs=using HalvoCompanion.X.A;
namespace HalvoCompanion.X.B;
class TB { }'
expect fail by-partial-name "A and B use each other"

project by-enclosing-type \
  'Root.cs=namespace HalvoCompanion.X;
class TRoot { HalvoCompanion.X.A.TA a; }' \
  'A/A.cs=namespace HalvoCompanion.X.A;
class TA { TRoot r; }'
expect fail by-enclosing-type "\\. and A use each other"

project ring \
  'A/A.cs=using HalvoCompanion.X.B;
namespace HalvoCompanion.X.A;
class TA { }' \
  'B/B.cs=using HalvoCompanion.X.C;
namespace HalvoCompanion.X.B;
class TB { }' \
  'C/C.cs=using HalvoCompanion.X.A;
namespace HalvoCompanion.X.C;
class TC { }'
expect fail ring "A, B, C use each other in a ring"

[ $failures -eq 0 ] || exit 1
