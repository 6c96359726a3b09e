using System.Globalization;
using Zav.Engine.UI;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>The founding inputs both the fleet browser and the NPC fleet desk show: name and tag with their limits, the price.</summary>
public static class UIGuildFounding
{
    public static void ShowInputs(InputField? nameInput, InputField? tagInput, TextLabel? priceText, bool editable)
    {
        if (nameInput != null)
        {
            nameInput.Interactable = editable;
            nameInput.CharacterLimit = GuildSystem.NameMaxLength;
        }
        if (tagInput != null)
        {
            tagInput.Interactable = editable;
            tagInput.CharacterLimit = GuildSystem.AbbreviationMaxLength;
        }
        if (priceText != null) priceText.Text = GuildSystem.CreationPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The server founds only with a valid name and a tag that is not blank.</summary>
    public static bool Valid(InputField nameInput, InputField tagInput) =>
        GuildSystem.IsValidGuildName(nameInput.Text) && !string.IsNullOrWhiteSpace(tagInput.Text);
}
