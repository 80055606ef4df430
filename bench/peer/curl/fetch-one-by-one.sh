#!/bin/sh
# Fetches every file of a version list one after the other with one curl process (connection reused),
# as the peer of the update pass benchmark: fetch-one-by-one.sh BASE_URL VERSIONS_FILE
set -eu
base="$1"
list="$2"
urls=""
while IFS='#' read -r path _; do
  [ -n "$path" ] && urls="$urls $base/$path -o /dev/null"
done < "$list"
# shellcheck disable=SC2086
exec curl --silent --fail $urls
