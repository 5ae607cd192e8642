/*
 * Runs the game under a virtual display, dumps its window's icon property to a text file with
 * xprop, and compares the numbers with what AppIcon paints, icon by icon in the same order.
 */
namespace VortexRun.Tests.Window;

/// <summary>The icon the game sets on its own window, read back from the display server.</summary>
public class WindowIconWindowTests
{
    [Fact]
    public void The_game_window_carries_the_painted_icon_at_each_size()
    {
        var dir = GameProcess.TempDir("vortexrun-wicon");
        var script = Path.Combine(dir, "icon.sh");
        // The property is read while the window still exists; wait comes last, so the script exits
        // with the game's status.
        File.WriteAllText(script, """
            "$GAME" --quit-after 3 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            sleep 1
            xprop -id "$wid" -notype -f _NET_WM_ICON 32c '=$0+\n' _NET_WM_ICON > "$DIR/icon.txt"
            wait $pid
            """);
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir };
        var r = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + File.ReadAllText(Path.Combine(dir, "out.txt")));

        // _NET_WM_ICON: for each icon its width, its height and its pixels as 0xAARRGGBB, row by row.
        var said = File.ReadAllText(Path.Combine(dir, "icon.txt"));
        Assert.StartsWith("_NET_WM_ICON=", said);
        // Parsed as uint because an opaque pixel, 0xFF000000 or more, overflows an int.
        var numbers = said["_NET_WM_ICON=".Length..].Split(',').Select(n => uint.Parse(n.Trim())).ToArray();
        // Index of the current icon's width: after a 16 × 16 icon it moves on by 2 + 256.
        int at = 0;
        foreach (var painted in AppIcon.WindowIcons())
        {
            Assert.Equal((painted.width, painted.height), ((int)numbers[at], (int)numbers[at + 1]));
            var px = painted.pixels;
            // Painted bytes run R, G, B, A, so 255, 128, 0, 255 becomes 0xFFFF8000.
            var expected = Enumerable.Range(0, painted.width * painted.height)
                .Select(i => (uint)px[4 * i + 3] << 24 | (uint)px[4 * i] << 16 | (uint)px[4 * i + 1] << 8 | px[4 * i + 2]);
            Assert.Equal(expected, numbers.Skip(at + 2).Take(painted.width * painted.height));
            at += 2 + painted.width * painted.height;
        }
        // Numbers left over, such as an extra icon, fail here.
        Assert.Equal(numbers.Length, at);
        Directory.Delete(dir, true);
    }
}
