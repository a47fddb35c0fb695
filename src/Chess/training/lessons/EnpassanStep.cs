namespace Chess.Training.Lessons;

/// <summary>A step of the en passant lesson: as a castling step, with any number of red arrows.</summary>
public class EnpassanStep
{
    public string msg = string.Empty;
    public string target = string.Empty;
    public string ai = string.Empty;
    public List<string>? red;
    public string green = string.Empty;
}
