using Engine;

namespace Game.Progression;

/// <summary>The hero's quest record: the quests taken and their progress.</summary>
public class QuestStatC : Component
{
    public List<int> questProgress = new();
    public List<int> questSlot = new();

    /// <summary>Takes quest <paramref name="id"/> (once).</summary>
    public void AddQuest(int id)
    {
        if (questSlot.Contains(id)) return;
        questSlot.Add(id);
        questProgress.Add(0);
    }
}
