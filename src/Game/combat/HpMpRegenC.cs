/*
 * Runs two separate timers, one for health and one for mana, each adding a percentage of the total
 * when its delay has passed. A timer stands still, keeping its value, while its pool is full or
 * its percentage is below 1.
 */
using Engine;

namespace Game.Combat;

/// <summary>Regains hit points and mana in steps, in percent of the totals, on the same object's status.</summary>
public class HpMpRegenC : Component
{
    public int hpRegen;
    public int mpRegen = 3;
    public float hpRegenDelay = 3f;
    public float mpRegenDelay = 3f;
    public float hpTime;
    public float mpTime;
    public StatusC? stat;

    protected internal override void OnStart() => stat = GetComponent<StatusC>();

    protected internal override void OnFrame()
    {
        var s = stat;
        if (s == null) return;
        if (hpRegen >= 1 && s.health < s.totalMaxHealth)
        {
            if (hpTime >= hpRegenDelay)
            {
                s.Heal(Gain(s.totalMaxHealth, hpRegen), 0);
                hpTime = 0f;
            }
            else hpTime += Time.Delta;
        }
        if (mpRegen >= 1 && s.mana < s.totalMaxMana)
        {
            if (mpTime >= mpRegenDelay)
            {
                s.mana += Gain(s.totalMaxMana, mpRegen);
                mpTime = 0f;
                // Mana is added straight to the field, so the cap has to be applied here.
                if (s.mana >= s.totalMaxMana) s.mana = s.totalMaxMana;
            }
            else mpTime += Time.Delta;
        }
    }

    /// <summary>
    /// Whole percent, rounded down but at least 1: 3 percent of 250 gives 750 / 100 = 7, while 3
    /// percent of 60 gives 180 and so 1.
    /// </summary>
    static int Gain(int total, int percent)
    {
        int q = total * percent;
        return q > 199 ? q / 100 : 1;
    }
}
