using Zorbalex.Game.Content;
using Zorbalex.Game.Text;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Text;

public class RtlTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData("\u0628\u0640\u0640\u0627", "\u0628\u0627")]
    public void CleanRemovesOnlyTheJoiningMark(string text, string expected) => Assert.Equal(expected, Rtl.Clean(text));

    [Fact]
    public void A_display_form_in_a_scene_without_its_text_tables_fails_naming_them()
    {
        using var host = TestHosts.New();
        using var _ = host.Scene.Enter();
        var e = Assert.Throws<InvalidOperationException>(() => new Stone { Value = "a" }.FixValue);
        Assert.Contains($"No {nameof(Rtl)} is registered", e.Message);
    }
}
