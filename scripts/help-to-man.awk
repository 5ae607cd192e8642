# Turns a program's --help text into a manual page (roff), so the page says what the program says.
#   PROGRAM --help | awk -f scripts/help-to-man.awk -v name=vortexrun -v section=6 \
#     -v summary="..." -v date=YYYY-MM-DD -v source="VortexRun 2.1.1" -v manual=Games [-v see_also="a(1), b(5)"]
# The help text's shape: a synopsis block whose first line starts with "usage: " (further forms
# start with the program's name, other lines continue the form above), then paragraphs of
# description, then sections headed "Title:" at the line's start. A section's items are indented two
# spaces, the term parted from its text by two spaces or more (or the text on the lines after);
# lines indented further continue the item's text.

function roff(s) {
  gsub(/\\/, "\\e", s)
  s = minus_signs(s)
  if (s ~ /^[.']/) s = "\\&" s
  return s
}
# Dashes that begin a word are options, set as minus signs so they can be copied; others stay hyphens.
function minus_signs(s,   out, lead, dashes) {
  out = ""
  while (match(s, /(^|[ [(|,=])-+/)) {
    out = out substr(s, 1, RSTART - 1)
    lead = substr(s, RSTART, 1)
    if (lead == "-") { lead = ""; dashes = substr(s, RSTART, RLENGTH) } else dashes = substr(s, RSTART + 1, RLENGTH - 1)
    gsub(/-/, "\\-", dashes)
    out = out lead dashes
    s = substr(s, RSTART + RLENGTH)
  }
  return out s
}
function trim(s) { sub(/^[ \t]+/, "", s); sub(/[ \t]+$/, "", s); return s }

BEGIN {
  printf ".TH %s %s \"%s\" \"%s\" \"%s\"\n", toupper(name), section, date, source, manual
  # The synopsis is set ragged and unhyphenated: its long words ([--screen a|b|...]) cannot be spread.
  printf ".SH NAME\n%s \\- %s\n.SH SYNOPSIS\n.nh\n.ad l\n", name, roff(summary)
  state = "synopsis"
}

state == "synopsis" {
  if ($0 ~ /^[ \t]*$/) { state = "description"; print ".ad b\n.hy\n.SH DESCRIPTION"; first = 1; next }
  line = trim($0); sub(/^usage: /, "", line)
  if (NR > 1 && index(line, prog " ") == 1) print ".br"
  if (NR == 1) { prog = line; sub(/ .*/, "", prog) }
  print roff(line)
  next
}

/^[A-Z][A-Za-z ]*:$/ {
  title = toupper(substr($0, 1, length($0) - 1))
  print ".SH " (title == "OPTIONS" ? "OPTIONS" : title)
  state = "items"; next
}

state == "description" {
  if ($0 ~ /^[ \t]*$/) { pending = 1; next }
  if (pending && !first) print ".PP"
  pending = 0; first = 0
  print roff(trim($0)); next
}

state == "items" {
  if ($0 ~ /^[ \t]*$/) next
  if ($0 ~ /^  [^ ]/) {
    item = substr($0, 3); text = ""
    if (match(item, /  +/)) { text = substr(item, RSTART + RLENGTH); item = substr(item, 1, RSTART - 1) }
    print ".TP"
    print "\\fB" roff(item) "\\fR"
    if (text != "") print roff(text)
  } else print roff(trim($0))
  next
}

END {
  if (see_also != "") printf ".SH SEE ALSO\n%s\n", roff(see_also)
}
