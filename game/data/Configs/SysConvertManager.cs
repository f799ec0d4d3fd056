namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="SysConvert"/> records, loaded from a configuration resource.</summary>
public class SysConvertManager
{
    public SysConvert[] sysConverts = Array.Empty<SysConvert>();
}
