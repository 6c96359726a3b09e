namespace Zav.Game.Model.Codecs;

/// <summary>A game message's type with its wire id and whether it needs an authenticated sender.</summary>
public sealed record GameMessageInfo(Type Type, ushort Id, bool RequiresAuthentication)
{
    public string Name => Type.Name;
}
