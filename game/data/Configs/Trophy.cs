namespace Haymaker.Game.Data;

/// <summary>A trophy: Type 1 counts big levels reached, 2 big levels passed in a row; Value is the target. RewardType 1 pays coins, anything else diamonds.</summary>
public class Trophy : IComparable<Trophy>
{
    public int Id;
    public string Title = "";
    public int RewardType;
    public long RewardNum;
    public int Type;
    public int Value;

    /// <summary>Ascending by Id, so a sorted trophy list runs in Id order.</summary>
    public int CompareTo(Trophy? other) => other == null ? 1 : Id.CompareTo(other.Id);
}
