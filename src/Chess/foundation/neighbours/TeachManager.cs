namespace Chess;

// The lesson manager belongs to the training modes; the foundation reads only the lesson in play.
public partial class TeachManager
{
    public static TeachType type;
}
