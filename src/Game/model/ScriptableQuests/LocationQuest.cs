using System.Text;

namespace Zav.Game.Model;

/// <summary>Reach a location: the trigger whose object is named like the quest asset. Progress is 1 once reached.</summary>
public class LocationQuest : ScriptableQuest
{
    public override void OnLocation(IGamePlayer player, int questIndex, string locationName)
    {
        if (locationName == name) UpdateRecord(player, questIndex, quest => quest with { progress = 1 });
    }

    public override bool IsFulfilled(IGamePlayer player, Quest quest) => quest.progress == 1;

    protected override StringBuilder FillToolTip(StringBuilder tip, IGamePlayer player, Quest quest) =>
        base.FillToolTip(tip, player, quest).Replace("{LOCATIONSTATUS}", QuestTexts.LocationStatus(quest.progress != 0));
}
