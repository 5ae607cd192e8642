# The projects the release scripts build, in one place (sourced by publish.sh and package.sh).
game_project=src/VortexRun.Desktop/VortexRun.Desktop.csproj
server_project=src/VortexRun.Leaderboard/VortexRun.Leaderboard.csproj
