using Engine;

namespace Game.Scripting;

/// <summary>
/// Keeps the objective tracker on the Elder Owl's quest: its lines follow the quest's counters (talk to her,
/// drive off the red-eyed biters and find the basket, return, done) after the valley's own first line, and
/// the tracker shows the step at hand. It only reads the counters; the quest's events set them.
/// </summary>
public class ValleyQuestTracker : Component
{
    /// <summary>The quest's counters and flag in the shared record.</summary>
    public int stageCounter = 10, bitersCounter = 11, basketFlag = 12;
    public int bitersNeeded = 3;

    public const string TalkLine = "Talk to the Elder Owl by the big house";
    public const string BitersLine = "Drive off red-eyed biters: {0} of {1}";
    public const string BasketLine = "Find the miller's basket";
    public const string ReturnLine = "Return to the Elder Owl";
    public const string DoneLine = "The Elder Owl's quest is done";

    readonly List<string> _lines = new();
    int _shownState = -1;
    int _shownCount = -1;

    protected internal override void OnFrame()
    {
        var list = LevelContext.Of(World).Hud?.ObjectiveList;
        if (list == null || list.options.Count == 0) return;
        var shared = SharedGameState.Of(World);
        if (!InRange(shared.globalInt, stageCounter) || !InRange(shared.globalInt, bitersCounter) || !InRange(shared.globalBoolean, basketFlag)) return;
        int stage = shared.globalInt[stageCounter];
        int biters = Math.Clamp(shared.globalInt[bitersCounter], 0, bitersNeeded);
        bool basket = shared.globalBoolean[basketFlag];
        int state = stage * 1000 + biters * 2 + (basket ? 1 : 0);
        // The mission controller sets the list again on a reload or a gate: then its first line is new.
        if (state == _shownState && list.options.Count == _shownCount) return;
        Show(list, stage, biters, basket);
        _shownState = state;
        _shownCount = list.options.Count;
    }

    static bool InRange<T>(T[] values, int index) => index >= 0 && index < values.Length;

    void Show(Dropdown list, int stage, int biters, bool basket)
    {
        // The valley's own line stays first; the quest's lines follow it.
        var first = list.options[0];
        _lines.Clear();
        _lines.Add(first);
        int current;
        if (stage <= 0)
        {
            current = _lines.Count;
            _lines.Add(TalkLine);
        }
        else if (stage == 1)
        {
            bool bitersDone = biters >= bitersNeeded;
            int bitersAt = _lines.Count;
            _lines.Add(Done(bitersDone) + string.Format(BitersLine, biters, bitersNeeded));
            int basketAt = _lines.Count;
            _lines.Add(Done(basket) + BasketLine);
            if (bitersDone && basket) { current = _lines.Count; _lines.Add(ReturnLine); }
            else current = bitersDone ? basketAt : bitersAt;
        }
        else
        {
            current = _lines.Count;
            _lines.Add(HUD_PopupManager.DoneMark + DoneLine);
        }
        list.ClearOptions();
        list.AddOptions(_lines);
        list.SetValueWithoutNotify(current);
    }

    static string Done(bool done) => done ? HUD_PopupManager.DoneMark : "";
}
