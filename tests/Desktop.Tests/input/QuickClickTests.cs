namespace HazardRide.Desktop.Tests.Input;

using HazardRide.Desktop.Input;

public class QuickClickTests
{
    // Frame by frame: the window library's button state, the presses the system reported since
    // the frame before, whether the pointer is over the focused window, and what the game sees.
    public static TheoryData<string, (bool Down, int Presses, bool Over)[], bool[]> Rides => new()
    {
        // A tap inside one frame: the library never saw it; held for one frame, the one after the report.
        { "tap", [(false, 1, true), (false, 0, true), (false, 0, true)], [false, true, false] },
        // A click of several frames the library saw: held while down, one frame more, no second press.
        { "long click", [(false, 1, true), (true, 0, true), (true, 0, true), (false, 0, true), (false, 0, true)], [false, true, true, false, false] },
        // Taps reported in two frames in a row: one press held for two frames (the game has no double click).
        { "double tap", [(false, 1, true), (false, 1, true), (false, 0, true), (false, 0, true)], [false, true, true, false] },
        // A click elsewhere, or the window without focus, presses nothing here.
        { "elsewhere", [(false, 1, false), (false, 0, false), (false, 0, true)], [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_click_shorter_than_a_frame_counts_once_and_a_seen_click_is_not_doubled(string ride, (bool Down, int Presses, bool Over)[] frames, bool[] held)
    {
        var clicks = new QuickClicks();
        var seen = frames.Select(f => clicks.Held(f.Down, f.Presses, f.Over)).ToArray();
        Assert.True(held.SequenceEqual(seen), $"{ride}: expected {string.Join(",", held)}, saw {string.Join(",", seen)}");
    }
}
