using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// Moves value between the two balances for the reward and exchange screens. Every change goes through the game
/// controller (which asks for a save), and a credit stops at the largest balance instead of wrapping to a debt.
/// </summary>
public static class CurrencyExchange
{
    /// <summary>Pays <paramref name="gold"/> for <paramref name="money"/>; false, with nothing changed, when the gold is short.</summary>
    public static bool Exchange(int gold, int money)
    {
        if (gold < 0 || money < 0)
        {
            Log.Error($"exchange: refused an offer of {money} money for {gold} gold");
            return false;
        }
        if (Controller("exchange") is not { } gl || gl.Gold < gold) return false;
        gl.Gold -= gold;
        gl.Money = Credit(gl.Money, money);
        return true;
    }

    /// <summary>Adds a reward to the balance of its currency.</summary>
    public static void Grant(RewardType currency, int amount)
    {
        if (Controller("reward") is not { } gl) return;
        if (currency == RewardType.Gold) gl.Gold = Credit(gl.Gold, amount);
        else gl.Money = Credit(gl.Money, amount);
    }

    public static int Credit(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    static GameLogic? Controller(string what)
    {
        var gl = GameLogic.Instance;
        if (gl) return gl;
        Log.Error($"{what}: no game controller in the scene; the balances are unchanged");
        return null;
    }
}
