using Engine;

namespace Game.Platform;

/// <summary>What a key does in play; each has one key of the player's choice.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Attack, Guard, Interact, SwapWeapon, Ride,
    Skill1, Skill2, Skill3, Skill4, Skill5, Skill6, Skill7, Skill8,
    SkillBook, Bag, Minimap, CancelAim, CarCamera, Tips,
}

/// <summary>What a rebind did.</summary>
public enum RebindResult
{
    /// <summary>The action has the key now.</summary>
    Bound,
    /// <summary>The action had that key already.</summary>
    Unchanged,
    /// <summary>Another action has the key: nothing changed (<see cref="KeyBindings.Swap"/> confirms a swap).</summary>
    Clash,
    /// <summary>The key is the game's own (Escape, Enter, the arrows, F11, F12) and cannot be bound.</summary>
    Reserved,
}

/// <summary>
/// The world's key of each <see cref="GameAction"/>, kept in the stored settings ("bind_" and the action's
/// name, the key's name as text). A stored key that is unknown, reserved or taken twice falls back to the
/// default with a log line. The movement, jump and attack keys also drive the engine's named axes and buttons.
/// </summary>
public sealed class KeyBindings : IWorldSystem
{
    public const int ActionCount = (int)GameAction.Tips + 1;

    static readonly Key[] Defaults =
    {
        Key.W, Key.S, Key.A, Key.D, Key.Space, Key.LeftControl, Key.Q, Key.E, Key.R, Key.F,
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8,
        Key.K, Key.I, Key.M, Key.Tab, Key.C, Key.H,
    };

    static readonly string[] Labels =
    {
        "Move forward", "Move back", "Move left", "Move right", "Jump", "Attack", "Guard", "Interact / car", "Swap weapon", "Ride / get off",
        "Skill 1", "Skill 2", "Skill 3", "Skill 4", "Skill 5", "Skill 6", "Skill 7", "Skill 8",
        "Skill book", "Bag", "Minimap", "Cancel aim", "Car camera", "Tips",
    };

    readonly World _world;
    readonly Key[] _keys = (Key[])Defaults.Clone();

    KeyBindings(World world) => _world = world;

    /// <summary>The bindings of a world, read from its stored settings on first use.</summary>
    public static KeyBindings Of(World world)
    {
        var b = world.GetSystem<KeyBindings>();
        if (b != null) return b;
        b = new KeyBindings(world);
        world.AddSystem(b);
        b.Load();
        return b;
    }

    /// <summary>Rises with every change (the HUD's shortcut captions follow it).</summary>
    public int Version { get; private set; }

    public Key KeyOf(GameAction action) => _keys[(int)action];
    public static Key DefaultOf(GameAction action) => Defaults[(int)action];
    public static string LabelOf(GameAction action) => Labels[(int)action];
    public static string SettingsKeyOf(GameAction action) => SettingsKeys.BindingPrefix + action;

    /// <summary>The action bound to a key other than <paramref name="except"/>, or null.</summary>
    public GameAction? ActionOn(Key key, GameAction? except = null)
    {
        for (int i = 0; i < ActionCount; i++)
            if (_keys[i] == key && (GameAction)i != except) return (GameAction)i;
        return null;
    }

    /// <summary>Keys the game keeps for itself: back and pause, confirm, the arrows (they always move), fullscreen and screenshot.</summary>
    public static bool IsReserved(Key key) => key is <= Key.None or >= Key.Count
        or Key.Escape or Key.Enter or Key.F11 or Key.F12 or Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow;

    /// <summary>Gives the action a key unless another action has it (then nothing changes and the clash is reported).</summary>
    public RebindResult Rebind(GameAction action, Key key)
    {
        if (IsReserved(key)) return RebindResult.Reserved;
        if (_keys[(int)action] == key) return RebindResult.Unchanged;
        if (ActionOn(key, action) != null) return RebindResult.Clash;
        var batch = new SettingsBatch();
        Set(action, key, batch);
        _world.Settings.Apply(batch);
        Changed();
        return RebindResult.Bound;
    }

    /// <summary>The player confirmed a clash: the action takes the key and the other action gets the action's old key.</summary>
    public RebindResult Swap(GameAction action, Key key)
    {
        if (IsReserved(key)) return RebindResult.Reserved;
        var old = _keys[(int)action];
        if (old == key) return RebindResult.Unchanged;
        // Both keys in one write: a crash never leaves one key on two actions.
        var batch = new SettingsBatch();
        if (ActionOn(key, action) is { } other) Set(other, old, batch);
        Set(action, key, batch);
        _world.Settings.Apply(batch);
        Changed();
        return RebindResult.Bound;
    }

    public void ResetToDefaults()
    {
        var batch = new SettingsBatch();
        for (int i = 0; i < ActionCount; i++)
        {
            _keys[i] = Defaults[i];
            batch.DeleteKey(SettingsKeyOf((GameAction)i));
        }
        _world.Settings.Apply(batch);
        Changed();
    }

    void Set(GameAction action, Key key, SettingsBatch batch)
    {
        _keys[(int)action] = key;
        batch.SetString(SettingsKeyOf(action), key.ToString());
    }

    void Load()
    {
        var st = _world.Settings;
        for (int i = 0; i < ActionCount; i++)
        {
            var name = SettingsKeyOf((GameAction)i);
            if (!st.HasKey(name)) continue;
            var text = st.GetString(name, "");
            if (Enum.TryParse<Key>(text, ignoreCase: false, out var key) && key.ToString() == text && !IsReserved(key))
                _keys[i] = key;
            else _world.Log.Warning($"Stored setting '{name}' holds '{text}', not a key that can be bound; the default {KeyName(Defaults[i])} is used");
        }
        for (int i = 0; i < ActionCount; i++)
        {
            if (ActionOn(_keys[i], (GameAction)i) is not { } other) continue;
            _world.Log.Warning($"Stored keys bind {KeyName(_keys[i])} to both '{LabelOf((GameAction)i)}' and '{LabelOf(other)}'; every key is back at its default");
            Array.Copy(Defaults, _keys, ActionCount);
            break;
        }
        Changed();
    }

    void Changed()
    {
        Version++;
        var map = _world.Input.Keys;
        map.Forward = KeyOf(GameAction.MoveForward);
        map.Back = KeyOf(GameAction.MoveBack);
        map.Left = KeyOf(GameAction.MoveLeft);
        map.Right = KeyOf(GameAction.MoveRight);
        map.Jump = KeyOf(GameAction.Jump);
        map.Fire = KeyOf(GameAction.Attack);
    }

    /// <summary>
    /// A text with each "{Action}" replaced by the name of its key (the default's without bindings). A token
    /// that names no action stays as written and, when <paramref name="unknown"/> is given, is added to it.
    /// </summary>
    public static string FillIn(string template, KeyBindings? bindings, List<string>? unknown = null)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new System.Text.StringBuilder(template.Length);
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i) : -1;
            var token = close > i + 1 ? template.AsSpan(i + 1, close - i - 1) : default;
            if (!IsWord(token)) { sb.Append(template[i]); continue; }
            if (Enum.TryParse<GameAction>(token, out var action) && Enum.IsDefined(action))
            {
                sb.Append(KeyName(bindings?.KeyOf(action) ?? DefaultOf(action)));
                i = close;
                continue;
            }
            unknown?.Add(template.Substring(i, close - i + 1));
            sb.Append(template[i]);
        }
        return sb.ToString();
    }

    /// <summary>A token's text: a letter, then letters and digits.</summary>
    static bool IsWord(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || !char.IsLetter(text[0])) return false;
        foreach (var c in text) if (!char.IsLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// A content line as it shows now: its "{Action}" tokens filled with the player's keys. A token that
    /// names no action shows as written, with a warning naming the scene and the object the line is on.
    /// </summary>
    public string FillLine(string line, SceneObject? where)
    {
        if (line.IndexOf('{') < 0) return line;
        var unknown = new List<string>();
        var filled = FillIn(line, this, unknown);
        foreach (var token in unknown)
            _world.Log.Warning($"Scene '{_world.Scenes.ActiveSceneName}', object '{where?.Path ?? "?"}': the line names {token}, which is no action; it shows as written");
        return filled;
    }

    /// <summary>A key as the player reads it: "Space", "Left Ctrl", "1".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(),
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        _ => key.ToString(),
    };
}
