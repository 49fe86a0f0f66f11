using System.Globalization;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.UI;
using Baize.Game.Data;

namespace Baize.Game.Monetisation;

/// <summary>
/// Shows interstitials as the player moves on from a won stage (<see cref="OnNextStage"/>): for stages
/// 26 to 80 on leaving the third stage of a city, for stages 81 to 199 every fourth time the player
/// moves on (counted since this listener was made), never otherwise. Never two in a row, and never
/// while a window is open for the player or another advert is on the screen.
/// </summary>
public sealed class InterAdListener : Component
{
    /// <summary>The button that moves on (the results window's Next).</summary>
    public Button? nextStage;

    /// <summary>Moves on from 81 to 199 counted since this listener was made.</summary>
    public int interval { get; private set; }

    /// <summary>The id of the stage being left; the window that owns the listener supplies it.</summary>
    public Func<int> currentStage = () => 0;

    private bool _lastShown;

    /// <summary>Whether an interstitial is shown for moving on from the current stage.</summary>
    public bool OnNextStage()
    {
        int s = currentStage();
        bool wanted = false;
        if (s >= 26 && s <= 80)
        {
            var city = LocalData_Map.Instance.GetStageFromCity(s);
            if (city != null)
            {
                for (int i = 0; i < city.StageList.Count; i++)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", i, city.StageList[i]));
                if (city.StageList.Count > 2 && city.StageList[2] == s)
                {
                    Log.Info("播放插页");
                    wanted = true;
                }
            }
            else Log.Info("City is null");
            if (!wanted) Log.Info("没有找到第三关对应关卡");
        }
        else if (s >= 81 && s <= 199)
        {
            interval++;
            wanted = interval % 4 == 0;
        }
        if (!wanted)
        {
            _lastShown = false;
            return false;
        }
        if (_lastShown)
        {
            Log.Info("No interstitial: the last move on showed one.");
            _lastShown = false;
            return false;
        }
        if (WindowStack.Of(Scene).Top is { } open)
        {
            Log.Info("No interstitial: the window " + open.GameObject.Name + " is open.");
            return false;
        }
        _lastShown = AdsMgr.Instance?.ShowInterstitialAd(OnAdClose) ?? false;
        return _lastShown;
    }

    public void OnAdClose() => Log.Info("插页广告被关闭了");
}
