namespace Chess.Training.Lessons;

/// <summary>One chat text of a capture chapter.</summary>
public class CaptureStep
{
    public string msg = string.Empty;
}
