using Ringout.Engine.UI.Text;

namespace Ringout.Engine.Tests.Text;

/// <summary>Every character is half the font size wide; ascent 0.8, line height 1.0 of the size.</summary>
internal sealed class MonoMetrics : IFontMetrics
{
    public int Version { get; set; }

    public float BoldExtra { get; set; }

    public float Advance(int codepoint, float size, bool bold) => size * (0.5f + (bold ? BoldExtra : 0f));

    public float Ascent(float size) => size * 0.8f;

    public float LineHeight(float size) => size;
}
