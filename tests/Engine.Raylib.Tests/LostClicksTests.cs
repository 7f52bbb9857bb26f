using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class LostClicksTests
{
    // Frame by frame: the system's raw events (d down, u up), then what the window library showed that frame
    // (P its press edge, H held), whether the pointer is over the window, and the clicks made up for it.
    [Theory]
    [InlineData("du", "-", true, "1")]                       // a tap: press and release in one poll, the library saw nothing
    [InlineData("d,u", "PH,-", true, "0,0")]                 // a slow click the library saw: never twice
    [InlineData("d,u,-", "-,PH,-", true, "0,0,0")]           // the library sees the press a frame late
    [InlineData("du,du", "-,-", true, "1,1")]                // two taps, one a frame
    [InlineData("dudu,-", "-,-", true, "1,1")]               // two taps in one poll: the second the next frame
    [InlineData("du,-", "-,-", false, "0,0")]                // a tap elsewhere on the screen
    [InlineData("d,u", "-,-", true, "0,1")]                  // a press held over a frame that the library lost whole
    public void OnlyAFinishedPressTheLibraryNeverReportedBecomesAClick(string raw, string library, bool over, string expected)
    {
        var lost = new LostClicks();
        var frames = raw.Split(',');
        var seen = library.Split(',');
        var clicks = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            foreach (char c in frames[i]) if (c != '-') lost.Raw(c == 'd');
            clicks.Add(lost.Missed(seen[i].Contains('P'), seen[i].Contains('H'), over));
        }
        Assert.Equal(expected, string.Join(",", clicks));
    }
}
