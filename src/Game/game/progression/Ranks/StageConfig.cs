// The stage table of one rank (or of the tutorial), as read from its JSON text.
public class StageConfig
{
    public int subStages;
    public int qtyMinionsPerStage;
    public int qtyIncrementPerSubStage;
    public List<string> monsters = new();

    // Minions to kill on the stage at this position inside the rank (0 in the tutorial).
    public int MinionsForPosition(int position) => qtyMinionsPerStage + qtyIncrementPerSubStage * position;
}
