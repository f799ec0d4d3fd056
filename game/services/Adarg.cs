namespace Haymaker.Game.Services;

/// <summary>What listeners of a rewarded-video request hear: 0 success, 1 the video could not be shown.</summary>
public class Adarg
{
    public int result;
}
