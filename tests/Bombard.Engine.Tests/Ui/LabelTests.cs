using System.Numerics;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class LabelTests
{
    // Rough metrics (no font files in this test folder): Latin and spaces 0.55 em, Chinese 1 em, lines 1.15 em apart.
    [Theory]
    [InlineData("ab cd", 0f, 27.5f, 10f)]
    [InlineData("a\nbb", 0f, 11f, 21.5f)]             // "\n" breaks
    [InlineData("aaaa bbbb", 40f, 22f, 21.5f)]        // wraps at the space, which is dropped
    [InlineData("aaaa bbbb", 50f, 49.5f, 10f)]        // fits
    [InlineData("一二三四五", 25f, 20f, 33f)]           // Chinese breaks between any characters
    [InlineData("aaaaaaaaaa", 20f, 55f, 10f)]         // a word longer than the width keeps its line
    [InlineData("Lv 关卡三", 30f, 26.5f, 21.5f)]       // mixed: breaks before the Chinese character that overflows
    public void Text_is_measured_with_breaks_and_wrapping(string text, float maxWidth, float width, float height)
    {
        var size = UiFont.Rough.Measure(text, 10, 0, maxWidth);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void Auto_sized_labels_follow_their_text_and_fixed_ones_keep_their_size()
    {
        var rig = new UiRig();
        var label = rig.Add<Label>("l", 0, 0, 300, 80);
        label.FontSize = 20;
        label.Text = "abcd";
        Assert.Equal(new Vector2(44, 20), label.LayoutSize);
        label.Text = "abcd\nab";
        Assert.Equal(new Vector2(44, 43), label.LayoutSize);
        label.AutoSize = false;
        Assert.Equal(new Vector2(300, 80), label.LayoutSize);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }
}
