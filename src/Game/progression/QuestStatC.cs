using Engine;

namespace Game.Progression;

/// <summary>
/// The hero's quest record: the quests taken (<see cref="questSlot"/>) and, at the same index, their
/// progress (<see cref="questProgress"/>). The save records keep both lists.
/// </summary>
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

    public bool HasQuest(int id) => questSlot.Contains(id);

    /// <summary>Progress of quest <paramref name="id"/>; -1 when it was never taken.</summary>
    public int Progress(int id)
    {
        int i = questSlot.IndexOf(id);
        return i >= 0 && i < questProgress.Count ? questProgress[i] : -1;
    }

    /// <summary>Sets the progress of a quest taken before; false, changing nothing, for a quest not taken.</summary>
    public bool SetProgress(int id, int progress)
    {
        int i = questSlot.IndexOf(id);
        if (i < 0) return false;
        while (questProgress.Count <= i) questProgress.Add(0);
        questProgress[i] = progress;
        return true;
    }
}
