namespace Haymaker.Game.Services;

/// <summary>Kind of a report to the collection server; each has its own path under the base address.</summary>
public enum Http_OP
{
    NULL = 0,
    EQUIPSIGN = 1,
    PROP = 2,
    UIINTERFACE = 3,
    LEVEL = 4,
    AD = 5,
    LOGIN = 6,
    CONFIG = 7,
}
