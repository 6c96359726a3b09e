namespace Zav.Game.Social;

/// <summary>One row of an inspected captain's belongings, or one online captain in an "online" reply.</summary>
public sealed class ChatInventoryView
{
    public string item = "";
    public string label = "";
    /// <summary>"inventory" for the hold, "cannons" for the fitted cannons, anything else the equipment.</summary>
    public string location = "";
    /// <summary>The amount; in an "online" reply the player id.</summary>
    public int amount;
    /// <summary>The slot index; for cannons the number fitted.</summary>
    public int slot;
}
