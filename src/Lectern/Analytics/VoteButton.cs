using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>Records the reader's vote for one option, then hides its button.</summary>
public sealed class VoteButton : Component
{
    public const string VotedKey = "Voted";

    public void Vote(string option)
    {
        int n = Settings.GetInt(VotedKey, 0);
        Settings.SetInt(VotedKey, StoredSettings.Next(n));
        RuntimeAnalytics.CustomEvent(World, "Vote", new Dictionary<string, object> { ["Option"] = option, ["Voted"] = n });
        Log.Info("VOTED: " + option + " " + n);
        Node.SetActive(false);
    }
}
