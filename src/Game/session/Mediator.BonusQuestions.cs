using System.Collections;
using System.Text;
using System.Xml;
using System.Xml.XPath;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Randomness;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking;

public partial class Mediator : Component
{
    public const string BonusQuestionFile = "BonusQuestions.xml";
    public const string BonusQuestionsFailedLine = "Failed To Load Bonus Questions";

    /// <summary>The draw takes one of this many questions, however many the feed holds.</summary>
    public const int BonusQuestionDraw = 19;

    /// <summary>The bonus question feed's address; null takes the build settings' feed.</summary>
    public string? xmlURL;

    /// <summary>Full path of the local copy; set only by a download that succeeded in this run.</summary>
    public string bonusQuestionPath = "";

    public string question = "";

    /// <summary>Scene setting: the persistent data folder that keeps the local copy.</summary>
    public SaveStore? bonusQuestionStore;

    /// <summary>Scene setting: the screen that asks the bonus question (used only when the extra is on).</summary>
    public BonusQuestionScreen? bonusQuestionScreen;

    public const string BonusAnswerLine = "Bonus question answered: ";

    private bool _bonusAnswerSubscribed;

    /// <summary>The download task; start it as a task of this component.</summary>
    public IEnumerator DownloadBonusQuestionXMLFile()
    {
        var request = WebRequest.Get(xmlURL ?? BuildSettings.Of(Context).bonusFeedUrl);
        try
        {
            request.Send();
            yield return request;
            if (request.IsDone && request.Error is null) KeepBonusQuestions(request.Text);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Fetches the feed, draws a question and shows it; the answer is logged and hides the screen.
    /// Without a question to ask (no copy, a broken feed) nothing is shown.
    /// </summary>
    public void AskBonusQuestion() => StartTask(AskBonusQuestionRound());

    public IEnumerator AskBonusQuestionRound()
    {
        yield return DownloadBonusQuestionXMLFile();
        var model = GetBonusQuestionData();
        var screen = bonusQuestionScreen;
        if (screen is null || model.Question is null) yield break;
        if (!_bonusAnswerSubscribed)
        {
            screen.Answered.Add(OnBonusQuestionAnswered);
            _bonusAnswerSubscribed = true;
        }
        screen.SetBonusQuestionScreen.Raise(model);
        screen.ShowScreen.Raise();
    }

    private void OnBonusQuestionAnswered(string answer)
    {
        Log.Info($"{BonusAnswerLine}\"{question}\" -> \"{answer}\"");
        bonusQuestionScreen?.HideScreen.Raise();
    }

    /// <summary>Draws one question from the local copy; on any failure the model stays as filled so far.</summary>
    public BonusQuestionModel GetBonusQuestionData()
    {
        var model = new BonusQuestionModel();
        try
        {
            var document = LoadBonusQuestions(bonusQuestionPath);
            var nodes = document.SelectNodes("BonusQuestions/Question");
            var a = GameRandom.Range(0, BonusQuestionDraw);
            var node = nodes?[a] ?? throw new InvalidDataException($"the feed has no question {a}");
            model.Question = ChildText(node, "Text");
            question = model.Question;
            model.isMultipleChoiceQuestion = ChildText(node, "Type") == "Multiple";
            model.Options[0] = ChildText(node, "OptionA");
            model.Options[1] = ChildText(node, "OptionB");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException
                                      or XPathException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error(BonusQuestionsFailedLine);
        }
        return model;
    }

    private void KeepBonusQuestions(string xml)
    {
        if (bonusQuestionStore is null)
        {
            Log.Error("Bonus questions not kept: no data folder is set");
            return;
        }
        try
        {
            bonusQuestionStore.WriteText(BonusQuestionFile, xml);
            bonusQuestionPath = bonusQuestionStore.FullPath(BonusQuestionFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Bonus questions not kept: {e.Message}");
        }
    }

    // The copy comes from the network: no document type definitions, no external resources.
    private static XmlDocument LoadBonusQuestions(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new InvalidDataException("no bonus questions were downloaded in this run");
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var stream = File.OpenRead(path);
        using var reader = XmlReader.Create(stream, settings);
        var document = new XmlDocument { XmlResolver = null };
        document.Load(reader);
        return document;
    }

    private static string ChildText(XmlNode node, string name) =>
        InnerText(node[name] ?? throw new InvalidDataException($"a question has no {name}"));

    // XmlNode.InnerText recurses once per level: a feed nested a million deep overflowed the stack.
    private static string InnerText(XmlNode node)
    {
        var text = new StringBuilder();
        var current = node.FirstChild;
        while (current is not null)
        {
            if (current.FirstChild is not null)
            {
                current = current.FirstChild;
                continue;
            }
            if (current.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                text.Append(current.Value);
            while (current.NextSibling is null)
            {
                current = current.ParentNode;
                if (current is null || current == node) return text.ToString();
            }
            current = current.NextSibling;
        }
        return text.ToString();
    }
}
