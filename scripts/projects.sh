# The projects the release scripts build, in one place (sourced by publish.sh and package.sh).
game_project=src/VortexRun/VortexRun.csproj
server_project=src/VortexRun.Leaderboard/VortexRun.Leaderboard.csproj
