#!/usr/bin/env bash
# Share of public declarations with XML docs, per packable project.
#
# The compiler counts both figures: in a copy of the sources it reports a missing-docs warning (CS1591) for
# every externally visible declaration that has no doc comment; in a second copy with every "///" line removed
# it reports one for every externally visible declaration. Documented = all - missing.
#
#   bench/doc-coverage.sh            # all four projects
#   bench/doc-coverage.sh Engine     # one or more of them
#   KEEP=1 bench/doc-coverage.sh     # keep the logs under the scratch folder (listed at the end)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
projects=("$@")
if [ ${#projects[@]} -eq 0 ]; then
    projects=(Engine Engine.Raylib Integrations Framework)
fi

scratch="$(mktemp -d "${TMPDIR:-/tmp}/doc-coverage.XXXXXX")"
cleanup() { if [ -z "${KEEP:-}" ]; then rm -rf "$scratch"; fi; }
trap cleanup EXIT

copy_tree() {
    mkdir -p "$1"
    cp "$root/Directory.Build.props" "$root/BannedSymbols.txt" "$root/.editorconfig" "$root/global.json" "$1/"
    # Sources only: no bin/ or obj/, so each copy builds from clean.
    (cd "$root" && find src -type f \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.targets' \) \
        -not -path '*/bin/*' -not -path '*/obj/*' -print0 | xargs -0 cp --parents -t "$1")
}

copy_tree "$scratch/docs"
copy_tree "$scratch/bare"
find "$scratch/bare/src" -name '*.cs' -print0 | xargs -0 sed -i -E '/^[[:space:]]*\/\/\//d'

# Counts distinct CS1591 locations inside src/<project>/ in one build of that project.
missing_docs() {
    local tree="$1" project="$2" log="$scratch/$(basename "$1")-$2.log"
    dotnet build "$tree/src/$project" --no-incremental -nologo -clp:NoSummary -v:q \
        -p:TreatWarningsAsErrors=false -p:GenerateDocumentationFile=true -p:NoWarn=CS1573 >"$log" 2>&1 || true
    { grep -E "warning CS1591" "$log" || true; } | { grep -F "$tree/src/$project/" || true; } | sed -E 's/: warning.*//' | sort -u | wc -l
}

printf '%-16s %8s %8s %8s %8s\n' project public missing documented share
for p in "${projects[@]}"; do
    all=$(missing_docs "$scratch/bare" "$p")
    miss=$(missing_docs "$scratch/docs" "$p")
    documented=$((all - miss))
    share=$(awk -v d="$documented" -v a="$all" 'BEGIN { printf "%.1f%%", a ? 100 * d / a : 100 }')
    printf '%-16s %8d %8d %8d %8s\n' "$p" "$all" "$miss" "$documented" "$share"
done

if [ -n "${KEEP:-}" ]; then
    echo "logs: $scratch"
fi
