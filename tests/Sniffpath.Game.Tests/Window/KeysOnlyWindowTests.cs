/*
 * Seeds a save file, hands one long bash script to DesktopProgram, then judges the run by the
 * script's exit code, the focus trace and the save file. Inside the script the stages lean on one
 * another: winning a level earns the coins that pay for the dog, and a menu move starts from the
 * button the previous step left focused. The seed must be on disk before the script starts the
 * program, and the results are read only after the script has ended.
 */
using System.Text.Json;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// The real program in a virtual display, played with the keyboard alone through xdotool. Every wait
/// watches the program's focus trace (<c>--trace-focus FILE</c>: "frame time focus PATH DEVICE" and
/// "frame time press PATH" lines), so a slow machine only takes longer.
/// </summary>
[Trait("Category", "Window")]
public class KeysOnlyWindowTests
{
    [Fact]
    public void Keys_alone_choose_a_level_in_the_grid_win_it_go_on_buy_a_dog_toggle_the_music_and_quit()
    {
        // Asked first, before any folder or file is made for the run.
        DesktopProgram.RequireTools("xvfb-run", "xdotool");
        using var program = new DesktopProgram();
        // File.WriteAllText does not create missing folders, so the data folder has to exist
        // before the store is seeded.
        Directory.CreateDirectory(program.DataDir);
        var store = Path.Combine(program.DataDir, "store.json");
        // Two levels past the first open, the third current, and coins for a dog once the next level pays 100.
        var record = """{"currentLevel":2,"unlockedLevels":2,"currentCoin":250,"dogSelectedId":0,"currentDogUnlockId":[0]}""";
        // The store is JSON whose values are strings that themselves hold JSON, so the record is
        // serialized a second time as the value of "data". The same nesting is why the script
        // greps for a backslash before the quote in music\":false, and why the checks at the end
        // parse twice.
        File.WriteAllText(store, JsonSerializer.Serialize(new Dictionary<string, string> { ["data"] = record }));
        // The script's awk helpers split trace lines on whitespace: field 3 is the kind (focus or
        // press) and field 4 the button's path. A path of "-" is what the script waits for as the
        // sign that a level is running and no button has the focus.
        var trace = Path.Combine(program.Folder, "focus.txt");
        // The program runs in the background with its output sent here; the script prints this log
        // both when it fails and when it ends normally, which brings it into the output shown by
        // the assertion.
        var log = Path.Combine(program.Folder, "program.log");
        var shot = Path.Combine(program.Folder, "last.png");
        // The two dollar signs make double braces the C# holes, so the single braces of bash and
        // awk stay literal. N, the trace's line count, is taken before a key is sent: taken
        // afterwards, it could already include the awaited press line, and pressed would time out.
        // Helpers return 1 on timeout, and fail then stops the program and exits with 2. After
        // Ctrl+Q the script exits with the program's own code from wait, so a program that quits
        // with an error fails the test too.
        var script = $$"""
            {{DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --no-ads --trace-focus \"{trace}\" --screenshot \"{shot}\"")}} > "{{log}}" 2>&1 &
            P=$!
            fail() {
              echo "$1; the focus trace ends:"; tail -n 6 "{{trace}}" 2>/dev/null
              xdotool keyup Right Down 2>/dev/null; kill $P 2>/dev/null; wait $P 2>/dev/null; cat "{{log}}"; exit 2
            }
            WID=$(timeout 60 xdotool search --sync --name '^Sniffpath$' | head -1)
            [ -n "$WID" ] || fail "the window never appeared"
            xdotool windowfocus $WID 2>/dev/null || true
            # Waits until the last focus line names a button matching $1 (an awk pattern); gives up after $2 seconds.
            focus_is() {
              local end=$((SECONDS + $2))
              until awk -v p="$1" '$3 == "focus" { last = $4 } END { exit !(last ~ p) }' "{{trace}}" 2>/dev/null; do
                [ $SECONDS -lt $end ] || return 1
                sleep 0.05
              done
            }
            # Waits until a press line names a button matching $1 after line $2 of the trace.
            pressed() {
              local end=$((SECONDS + 5))
              until awk -v p="$1" -v from="$2" 'NR > from && $3 == "press" && $4 ~ p { found = 1 } END { exit !found }' "{{trace}}" 2>/dev/null; do
                [ $SECONDS -lt $end ] || return 1
                sleep 0.05
              done
            }
            lines() { wc -l < "{{trace}}"; }
            key() { xdotool key --clearmodifiers "$1"; }
            # Waits until a focus line comes after line $1 of the trace; gives up after $2 seconds.
            moved() {
              local end=$((SECONDS + $2))
              until awk -v from="$1" 'NR > from && $3 == "focus" { found = 1 } END { exit !found }' "{{trace}}" 2>/dev/null; do
                [ $SECONDS -lt $end ] || return 1
                sleep 0.05
              done
            }
            # Presses $1 until the focus matches $2: the first press may land while the screen still
            # changes. A press is repeated only once the one before it has moved the focus (or had
            # nothing to move for a while), so a program that stalls never takes two presses for one.
            move() {
              for attempt in 1 2 3 4 5 6; do
                local n=$(lines)
                key "$1"
                moved $n 5 || continue
                focus_is "$2" 1 && return 0
              done
              fail "$1 did not bring the focus to $2"
            }

            focus_is '^Canvas/Play$' 60 || fail "the menu never put the focus on Play"
            move Down '^Canvas/Levels$'
            key Return
            focus_is 'Grid/LevelButton\[2\]$' 10 || fail "the level grid did not open on the current level"
            move Left 'Grid/LevelButton\[1\]$'
            move Left 'Grid/LevelButton\[0\]$'
            key Return
            focus_is '^-$' 10 || fail "the first level did not start"

            # In the level the arrows steer: right and down bring the nose to the cake.
            xdotool keydown Right Down
            focus_is 'WinPanel/Next$' 20 || fail "holding right and down did not win the first level"
            xdotool keyup Right Down
            focus_is 'WinPanel/Next$' 1 || fail "the focus left Next"
            N=$(lines); key Return
            pressed 'WinPanel/Next$' $N || fail "Enter did not press Next"
            focus_is '^-$' 10 || fail "the next level did not start"
            key Escape
            focus_is '^Canvas/Play$' 20 || fail "Escape did not go back to the menu"

            move Down '^Canvas/Levels$'
            move Right '^Canvas/Dogs$'
            key Return
            focus_is 'Shop/Frame/Dog1/ForSale/Buy$' 10 || fail "the shop did not open on the first dog for sale"
            key Return
            focus_is 'Shop/Frame/Dog1/Owned/Use$' 10 || fail "Enter did not buy the dog"
            key Escape
            focus_is '^Canvas/Dogs$' 10 || fail "Escape did not close the shop"

            move Up '^Canvas/Play$'
            move Up '^Canvas/Settings$'
            N=$(lines); key Return
            pressed 'Canvas/Settings$' $N || fail "Enter did not press Settings"
            # The toggles fold out of the settings button and come next in Tab's order.
            move Tab 'Settings/Music$'
            N=$(lines); key Return
            pressed 'Settings/Music$' $N || fail "Enter did not press the music toggle"
            # The toggle acts when its press animation ends, and stores the settings at once.
            for i in $(seq 1 50); do grep -q 'music\\":false' "{{store}}" && break; sleep 0.1; done
            grep -q 'music\\":false' "{{store}}" || fail "the music toggle was not stored"

            key ctrl+q
            for i in $(seq 1 100); do kill -0 $P 2>/dev/null || break; sleep 0.1; done
            kill -0 $P 2>/dev/null && fail "Ctrl+Q did not quit"
            wait $P; CODE=$?
            cat "{{log}}"
            exit $CODE
            """;
        // This limit spans the whole script, including waits of up to 60 seconds for the window
        // and again for the first focus, so longer waits in the script may need a longer limit
        // here.
        var (code, output) = program.RunScript(script, TimeSpan.FromSeconds(180));
        // If the program dies before tracing anything there is no file; the placeholder lets the
        // assertion below report the code and output instead of a missing-file exception.
        var focus = File.Exists(trace) ? File.ReadAllText(trace) : "(no trace)";
        Assert.True(code == 0, $"The keys-only run failed ({code}):\n{output}\n{focus}");

        // What the keys did is in the store file: level 2 reached (100 coins for it), the dog bought for 300.
        using var stored = JsonDocument.Parse(File.ReadAllText(store));
        // GetString removes the outer escaping, and the text it gives is parsed as a document of
        // its own.
        using var data = JsonDocument.Parse(stored.RootElement.GetProperty("data").GetString()!);
        var saved = data.RootElement;
        // The seed said 2; choosing level 0 in the grid, winning it and pressing Next leaves 1.
        Assert.Equal(1, saved.GetProperty("currentLevel").GetInt32());
        // 250 seeded + 100 won - 300 for the dog = 50. The seeded coins alone fall short of the
        // price, so the purchase depends on the win.
        Assert.Equal(50, saved.GetProperty("currentCoin").GetInt32());
        // Order counts in this comparison: 0 comes from the seed, and 1 is the dog bought in the
        // shop.
        Assert.Equal([0, 1], saved.GetProperty("currentDogUnlockId").EnumerateArray().Select(e => e.GetInt32()));
        // And in the settings: the music toggled off.
        using var settings = JsonDocument.Parse(stored.RootElement.GetProperty("settings").GetString()!);
        Assert.False(settings.RootElement.GetProperty("music").GetBoolean());
        // Shows that Tab and Enter reached the music toggle alone, without switching the sounds
        // off as well.
        Assert.True(settings.RootElement.GetProperty("sounds").GetBoolean());
        // Every press came from the keyboard: the device stayed the keyboard throughout.
        Assert.DoesNotContain(" mouse", focus);
        // Checks just that the file named by --screenshot was written; its pixels are not decoded
        // here.
        Assert.True(File.Exists(shot), $"No screenshot at {shot}");
    }
}
