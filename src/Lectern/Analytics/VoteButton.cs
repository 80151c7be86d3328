using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>Records the reader's vote for one option, then hides its button.</summary>
public sealed class VoteButton : Component
{
    public void Vote(string option)
    {
        int n = SettingKeys.Voted.Read(Settings);
        SettingKeys.Voted.Write(Settings, StoredSettings.Next(n));
        RuntimeAnalytics.CustomEvent(World, "Vote", new Dictionary<string, object> { ["Option"] = option, ["Voted"] = n });
        Log.Info("VOTED: " + option + " " + n);
        Node.SetActive(false);
    }
}
