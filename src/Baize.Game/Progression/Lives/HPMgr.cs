using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Progression.Lives;

/// <summary>
/// Gives lives back on the wall clock: one per full hour since <see cref="PlayerData.LastReplyHPTime"/>,
/// up to the life cap. It checks once a second (the first check on its first frame). A check that finds
/// an hour or more restarts the clock at now, even with no life missing, and drops the part beyond whole
/// hours. The difference is taken as an absolute value, so a clock set back counts as time passed too,
/// and a save that never regenerated fills up at the first check. Time with the game closed counts at
/// the next check. One per game screen (on the canvas), so it runs whenever the game runs.
/// </summary>
public sealed class HPMgr : Component
{
    // The current game's HPMgr.
    private static HPMgr? _instance { get => GameContext.Current.Find<HPMgr>(); set => GameContext.Current.Set(value); }

    public static HPMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Seconds between checks. Default 1.</summary>
    public float interval { get; private set; } = 1f;
    public float timeCount { get; private set; }

    /// <summary>Where the time comes from (the local clock; tests move it).</summary>
    public Func<DateTime> clock = Tools.GetNowTime;

    protected override void Awake()
    {
        _instance = this;
        timeCount = interval;
    }

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    protected override void Update()
    {
        timeCount += Scene.Clock.UnscaledDeltaTime;
        if (timeCount < interval) return;
        timeCount = 0f;
        Check();
    }

    /// <summary>One regeneration check against the clock now.</summary>
    public void Check()
    {
        if (!UserDataMgr.IsLoaded) return;
        var p = UserDataMgr.PlayerData;
        var now = clock();
        long elapsed = Tools.GetTimeDifferSecond(now, p.LastReplyHPTime);
        if (elapsed < LocalData_User.HPRecoveryTime) return;
        // The new clock and the lives it brings are saved together.
        UserDataMgr.Together(() =>
        {
            UserDataMgr.SetLastReplyHPTime(now);
            long hours = elapsed / LocalData_User.HPRecoveryTime;
            int missing = Math.Max(LocalData_User.GetLimit_MaxHP(p.Lv_Hp) - p.HP, 0);
            int gain = (int)Math.Min(missing, hours);
            if (gain > 0) UserDataMgr.AddHP(gain);
        });
    }

    /// <summary>
    /// When the next life comes back by the rule of <see cref="Check"/>, for any stored time: an hour
    /// after the last regeneration, or now when that is stamped an hour or more ahead (a clock set back
    /// counts as time passed, so the life is due at the next check). Never past the last moment a
    /// date can hold.
    /// </summary>
    public static DateTime NextLifeAt(DateTime lastReply, DateTime now)
    {
        var step = TimeSpan.FromSeconds(LocalData_User.HPRecoveryTime);
        if (lastReply - now >= step) return now;
        return lastReply > DateTime.MaxValue - step ? DateTime.MaxValue : lastReply + step;
    }

}
