using System.Text;

namespace Ringout.Engine.UI.Text;

/// <summary>Helpers for composing rich text.</summary>
public static class RichText
{
    /// <summary>
    /// WORD JOINER: invisible, zero width, and never a line-break opportunity. Layout skips it.
    /// </summary>
    public const char Neutralizer = '\u2060';

    /// <summary>
    /// Makes text typed by a player show exactly as typed when it is put into rich text: every
    /// '&lt;' gets an invisible joiner after it, so no tag can start there (and a closing tag in a
    /// name cannot end the markup around it), and a written-out "\n" is kept from becoming a line
    /// break the same way. The joiner draws nothing and takes no space.
    /// </summary>
    public static string Escape(string? userText)
    {
        if (string.IsNullOrEmpty(userText)) return "";
        int extra = 0;
        for (int i = 0; i < userText.Length; i++)
        {
            char c = userText[i];
            if (c == '<') extra++;
            else if (c == '\\' && i + 1 < userText.Length && userText[i + 1] == 'n') extra++;
        }
        if (extra == 0) return userText;

        return string.Create(userText.Length + extra, userText, static (dst, src) =>
        {
            int k = 0;
            for (int i = 0; i < src.Length; i++)
            {
                char c = src[i];
                dst[k++] = c;
                if (c == '<' || (c == '\\' && i + 1 < src.Length && src[i + 1] == 'n'))
                    dst[k++] = Neutralizer;
            }
        });
    }

    /// <summary>
    /// Characters that take no space and draw nothing. ZERO WIDTH SPACE also allows a line break.
    /// </summary>
    public static bool IsInvisible(int codepoint) => codepoint switch
    {
        0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or 0x00AD => true,
        _ => false,
    };

    /// <summary>
    /// The visible characters of a rich text: tags removed, sprites dropped, line breaks as '\n',
    /// invisible joiners left out. For tests, logs and accessibility text; allocates.
    /// </summary>
    public static string ToPlainText(string? text, bool richText = true)
    {
        var doc = new RichTextDocument();
        doc.Parse(text, richText);
        var sb = new StringBuilder();
        foreach (ref readonly var item in doc.Items)
        {
            switch (item.Kind)
            {
                case RichTextItemKind.LineBreak:
                    sb.Append('\n');
                    break;
                case RichTextItemKind.Text:
                    foreach (char c in doc.TextOf(item))
                        if (!IsInvisible(c)) sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
