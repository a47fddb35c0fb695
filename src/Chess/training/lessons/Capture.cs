namespace Chess.Training.Lessons;

/// <summary>The capture lesson: its chapters and the three pools of lines drawn at random.</summary>
public class Capture
{
    public List<string>? attack;
    public List<string>? faild;
    public List<string>? help;
    public List<CaptureChapter>? chapters;
}
