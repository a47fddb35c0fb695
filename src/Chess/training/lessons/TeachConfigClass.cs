namespace Chess.Training.Lessons;

/// <summary>The lesson script "TeachConfig": the three lessons, filled by field name from its JSON.</summary>
public class TeachConfigClass
{
    public Capture? capture;
    public Castle? castle;
    public Enpassan? enpassan;
}
