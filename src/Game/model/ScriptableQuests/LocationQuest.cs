namespace Zav.Game.Model;

/// <summary>Reach a location: the trigger whose object is named like the quest asset. Progress is 1 once reached.</summary>
public class LocationQuest : ScriptableQuest
{
}
