namespace Haymaker.Engine;

/// <summary>Why the mediation could not load or show an advert.</summary>
public sealed class AdError
{
    public AdError(int code, string description)
    {
        Code = code;
        Description = description;
    }

    public int Code { get; }
    public string Description { get; }

    public override string ToString() => $"{Code} {Description}";
}
