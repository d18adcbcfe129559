namespace Tempo.Game;

/// <summary>A scripted dialogue: the lines before a question, and the answers with what follows each.</summary>
[Serializable]
public sealed class TextData
{
    public int firstTextCount;
    public int answerCount;
    public List<string> preQuestionPerson = new();
    public List<string> preQuestionText = new();
    public List<AnswerData> answers = new();

    [Serializable]
    public sealed class AnswerData
    {
        public int relationShipEffect;
        public string answerText;
        public int resultCount;
        public List<string> afterQuestionPerson = new();
        public List<string> afterQuestionText = new();
    }
}
