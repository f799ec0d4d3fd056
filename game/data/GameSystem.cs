using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Services;

namespace Haymaker.Game.Data;

/// <summary>
/// Small services for the rest of the game: opening screens by name, the local date in the two forms
/// the game stores and sends, toast requests, the daily reset and the shortening of big numbers.
/// </summary>
/// <remarks>
/// Running on in the background and loading at high priority need no setting here: the desktop
/// program does both anyway.
/// </remarks>
public class GameSystem : SingletonMono<GameSystem>, IMessage
{
    /// <summary>Screens are made from this folder plus their name.</summary>
    public const string ScreenFolder = "Prefabs/UI/";

    // Working values of NumToString.
    public int numStrLenth;
    public int threeNum;
    public string lastWord = "";

    // Reacts to no message and never registers.
    public void message(s_message message) { }

    /// <summary>
    /// Opens the screen <paramref name="sceneName"/>: the first child of <paramref name="m_UIParent"/>
    /// whose name contains it is activated and returned, else a new one comes from the pool.
    /// </summary>
    public Node? OpenUi(Node m_UIParent, string sceneName)
    {
        Net_http.ReportScreen(sceneName);
        for (int i = 0; i < m_UIParent.ChildCount; i++)
        {
            var child = m_UIParent.GetChild(i);
            if (child.Name.Contains(sceneName, StringComparison.Ordinal))
            {
                child.SetActive(true);
                return child;
            }
        }
        var screen = ObjectPool.Instance.Create(ScreenFolder + sceneName, m_UIParent);
        if (screen == null) return null; // the pool said what is missing
        screen.LocalPosition = Vector3.Zero;
        screen.LocalScale = Vector3.One;
        screen.SetActive(true);
        return screen;
    }

    public int GetYear() => GameClock.Now.Year;
    public int GetMonth() => GameClock.Now.Month;
    public int GetDay() => GameClock.Now.Day;
    public int GetHour() => GameClock.Now.Hour;

    /// <summary>Now as year/month/day/hour/minute/second without leading zeros, e.g. 2026/3/7/9/5/12.</summary>
    public string GetData() => SlashForm(GameClock.Now);

    // One reading of the clock for all six parts: read part by part, a reading across midnight
    // could mix two days (or, at a year's end, two years).
    internal static string SlashForm(DateTime t)
    {
        var inv = CultureInfo.InvariantCulture;
        return t.Year.ToString(inv) + "/" + t.Month.ToString(inv) + "/" + t.Day.ToString(inv) + "/"
            + t.Hour.ToString(inv) + "/" + t.Minute.ToString(inv) + "/" + t.Second.ToString(inv);
    }

    /// <summary>Now as "yyyy-MM-dd HH:mm:ss".</summary>
    public string GetHttpData()
    {
        var t = GameClock.Now;
        return new DateTime(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    public void show_prompt_dialog_box(string des, float Posy) => show_prompt_dialog_box(des, "", "", Posy);

    /// <summary>Asks the toast layer for a toast: texts des, icon, des1 and the vertical position.</summary>
    public void show_prompt_dialog_box(string des, string icon, string des1, float Posy)
    {
        var m = new s_message { m_type = "show_prompt_dialog_box" };
        m.m_string.Add(des);
        m.m_string.Add(icon);
        m.m_string.Add(des1);
        m.m_floats.Add(Posy);
        MessageCenter.Instance?.add_message(m);
    }

    /// <summary>
    /// The daily reset: unless the stored date is at least today's in year, month and day, each
    /// tested on its own, stamps now and clears today's sign-in, and saves.
    /// </summary>
    public void ResetData()
    {
        var data = GameDataManager.Instance;
        var stored = data.player.refreshData;
        if (!string.IsNullOrEmpty(stored))
        {
            if (TryReadDate(stored, out int year, out int month, out int day))
            {
                var now = GameClock.Now;
                // Not a calendar comparison, on purpose: each part must be at least today's.
                if (year >= now.Year && month >= now.Month && day >= now.Day) return;
            }
            else
            {
                Log.Error($"refreshData '{stored}' is not a date; resetting the day");
            }
        }
        data.player.refreshData = GetData();
        data.signData.SignToday = false;
        data.SaveJson();
    }

    static bool TryReadDate(string s, out int year, out int month, out int day)
    {
        year = month = day = 0;
        var parts = s.Split('/');
        var inv = CultureInfo.InvariantCulture;
        return parts.Length >= 3
            && int.TryParse(parts[0], NumberStyles.Integer, inv, out year)
            && int.TryParse(parts[1], NumberStyles.Integer, inv, out month)
            && int.TryParse(parts[2], NumberStyles.Integer, inv, out day);
    }

    /// <summary>
    /// Shortens a decimal number text: 1000 → "1.0" + the thousands suffix, 1234567 → "1.2" + the
    /// millions suffix; cut, not rounded. Up to three characters come back unchanged. A leading minus
    /// stays in front of the shortened digits.
    /// </summary>
    public string NumToString(string numStr)
    {
        if (string.IsNullOrEmpty(numStr)) return numStr ?? "";
        // A balance can go below zero; shortening the sign as if it were a digit would garble it.
        if (numStr[0] == '-' && numStr.Length > 1) return "-" + NumToString(numStr[1..]);
        numStrLenth = numStr.Length;
        if (numStrLenth < 4) return numStr;
        threeNum = (numStrLenth - 1) / 3;
        var suffixes = GameDataManager.Instance.convertManager.sysConverts;
        if (threeNum >= suffixes.Length)
        {
            Log.Error($"no number suffix for {threeNum} groups of three digits; '{numStr}' is shown in full");
            return numStr;
        }
        int lead = numStrLenth - 3 * threeNum;
        lastWord = suffixes[threeNum].Convert;
        return numStr.Substring(0, lead) + "." + numStr[lead] + lastWord;
    }
}
