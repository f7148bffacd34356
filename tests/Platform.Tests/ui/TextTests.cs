/*
 * Checks how Text splits a value with colour tags into plain text and coloured runs. The theory
 * turns each run into its text and a colour letter from Name, so that a whole result can be
 * compared with the short strings in Cases. Plain text and runs are read straight after a property
 * is set, with no frame in between. Tags that are not understood, and closing tags without an
 * opening one, are expected to stay in the text.
 */
namespace HazardRide.Platform.Tests.Ui;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

public class TextTests
{
    /// <summary>
    /// Half transparent on purpose, so that a tag which replaced the alpha along with the colour
    /// would be noticed in Name.
    /// </summary>
    private static readonly Color Label = new(0.2f, 0.2f, 0.2f, 0.5f);

    // Each run written as "text|colour" with colour w (label), g (green), r (red), c (#20FF00).
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "Banner Type :  <color=green>TopBanner </color>", "Banner Type :  TopBanner ", new[] { "Banner Type :  |w", "TopBanner |g" } },
        { "Native Ads Controller :<color=\"red\"> Disabled </color>", "Native Ads Controller : Disabled ", new[] { "Native Ads Controller :|w", " Disabled |r" } },
        { "- <color=#20FF00>AdmobAppId </color> = ca-app", "- AdmobAppId  = ca-app", new[] { "- |w", "AdmobAppId |c", " = ca-app|w" } },
        { "<color=red>a<color=green>b</color>c</color>d", "abcd", new[] { "a|r", "b|g", "c|r", "d|w" } },
        { "<color=red>never closed", "never closed", new[] { "never closed|r" } },
        { "stray </color> and <b>bold</b>", "stray </color> and <b>bold</b>", new[] { "stray </color> and <b>bold</b>|w" } },
        { "<color=chartreuse>x</color>", "<color=chartreuse>x</color>", new[] { "<color=chartreuse>x</color>|w" } },
        { "a < b > c", "a < b > c", new[] { "a < b > c|w" } },
        { "", "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_tags_become_runs_over_the_plain_text(string value, string plain, string[] runs)
    {
        using var rig = new UiRig();
        Text text = null!;
        rig.Build(root => text = RectTransform.CreateObject("Label", root).SceneObject.AddComponent<Text>());
        text.Color = Label;
        text.Value = value;
        Assert.Equal(plain, text.PlainText);
        // Run positions count in the plain text, not in the tagged value. For the #20FF00 case the
        // second run starts at 2 with length 11, and the third starts at 13.
        Assert.Equal(runs, text.Runs.Select(r => text.PlainText.Substring(r.Start, r.Length) + "|" + Name(r.Color)));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown_as_written()
    {
        using var rig = new UiRig();
        Text text = null!;
        rig.Build(root => text = RectTransform.CreateObject("Label", root).SceneObject.AddComponent<Text>());
        text.Value = "<color=green>ok</color>";
        Assert.Equal("ok", text.PlainText);
        // The value is not assigned again, so switching this off has to bring the tags back from
        // the value already stored.
        text.RichText = false;
        Assert.Equal("<color=green>ok</color>", text.PlainText);
        Assert.Single(text.Runs);
    }

    /// <summary>
    /// Turns a run's colour into the letter used in Cases. The label's colour is tested first; a
    /// tagged colour must carry the label's alpha, which is then set to 1 to compare it with the
    /// opaque named colours. An unexpected colour comes back as its own text, so the failed
    /// comparison shows it.
    /// </summary>
    private static string Name(Color c)
    {
        if (c == Label) return "w";
        Assert.Equal(Label.a, c.a, 5);   // tags keep the label's fade
        if (c with { a = 1 } == Color.green) return "g";
        if (c with { a = 1 } == Color.red) return "r";
        if (c with { a = 1 } == Color.Rgb(0x20, 0xFF, 0x00)) return "c";
        return c.ToString();
    }
}
