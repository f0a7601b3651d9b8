using System.Text;

namespace RuvevEzarKicking.Tests.Extras;

/// <summary>Bonus question feeds in the format the coordinator reads.</summary>
internal static class Feeds
{
    /// <summary>Question i reads "Question i", its options "A i" and "B i"; even ones are two-option questions.</summary>
    public static string Numbered(int count, Func<int, string>? type = null)
    {
        type ??= i => i % 2 == 0 ? "Multiple" : "Open";
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<BonusQuestions>\n");
        for (var i = 0; i < count; i++)
            sb.Append($"  <Question><Text>Question {i}</Text><Type>{type(i)}</Type><OptionA>A {i}</OptionA><OptionB>B {i}</OptionB></Question>\n");
        return sb.Append("</BonusQuestions>\n").ToString();
    }

    public static string Repeated(int count, string questionXml) =>
        "<BonusQuestions>" + string.Concat(Enumerable.Repeat(questionXml, count)) + "</BonusQuestions>";
}
