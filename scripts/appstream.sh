# The game's AppStream data for software centres, sourced by scripts/package.sh: the metainfo file,
# with the release notes of the changelog's newest entry, and screenshots the packed game takes of
# itself (a fixed seed and fixed frame steps, so the same build takes the same pictures).

# NAME and the game's flags for each screenshot; the first is the one a software centre shows first.
screenshots=(
  "flight:--autoplay --quit-after 9"
  "main:--screen main --quit-after 3"
  "settings:--screen settings --quit-after 3"
)
screenshot_captions=("A run through the tube" "The main screen" "The settings")

xml_text() { sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/>/\&gt;/g'; }

# Takes the screenshots with GAME (the release folder's start script) into FOLDER as NAME.png.
take_screenshots() { # GAME FOLDER
  local shot name scratch
  command -v xvfb-run >/dev/null 2>&1 || { echo "package: xvfb-run is missing (scripts/setup.sh installs it)" >&2; return 1; }
  install -d "$2"
  for shot in "${screenshots[@]}"; do
    name=${shot%%:*}
    scratch="$(mktemp -d)"
    # shellcheck disable=SC2086 # the flags are words
    xvfb-run -a -s "-screen 0 1280x720x24" "$1" --size 1280x720 --fixed-step --seed 7 ${shot#*:} \
      --screenshot "$2/$name.png" --data-dir "$scratch" >/dev/null 2>&1 || { echo "package: the screenshot $name failed" >&2; rm -rf "$scratch"; return 1; }
    rm -rf "$scratch"
    chmod 0644 "$2/$name.png"
  done
}

# Fills in the metainfo template; the screenshots are named by the address they are installed at.
write_metainfo() { # TEMPLATE OUTPUT SCREENSHOT-URL-FOLDER
  local i shot shots="" notes="        <ul>"$'\n'
  for i in "${!screenshots[@]}"; do
    shot=${screenshots[$i]}
    if [ "$i" = 0 ]; then shots+='    <screenshot type="default">'$'\n'; else shots+='    <screenshot>'$'\n'; fi
    shots+="      <caption>${screenshot_captions[$i]}</caption>"$'\n'
    shots+="      <image type=\"source\" width=\"1280\" height=\"720\">$3/${shot%%:*}.png</image>"$'\n'
    shots+="    </screenshot>"$'\n'
  done
  while IFS= read -r item; do notes+="          <li>$(xml_text <<<"$item")</li>"$'\n'; done < <(changelog_items)
  notes+="        </ul>"
  SHOTS="${shots%$'\n'}" NOTES="$notes" awk '/^@SCREENSHOTS@$/ { print ENVIRON["SHOTS"]; next }
    /^@RELEASE_NOTES@$/ { print ENVIRON["NOTES"]; next } { print }' "$1" |
    sed -e "s/@VERSION@/$version/" -e "s/@APPID@/$app_id/" -e "s|@HOMEPAGE@|$homepage|" \
        -e "s/@DATE@/$(changelog_date)/" > "$2"
  chmod 0644 "$2"
}
