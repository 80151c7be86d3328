using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// A translation becomes the reader's choice only once its database is ready: a choice whose copy cannot be made
/// (a full disk, a damaged file) would leave the panel empty now and on every later start. Such a choice is not
/// stored; the reading panel says why, and that the reader is still reading the translation before.
/// </summary>
static class TranslationChoice
{
    /// <summary>Makes the database of <paramref name="choice"/> ready; false, with the panel told why, when it cannot be.</summary>
    public static bool MakeReady(int choice, BibleAccessExample? panel, World world)
    {
        try
        {
            new DataService(BibleAccessAPI.DatabaseNameFor(choice), world).CloseConnection();
            return true;
        }
        catch (DatabaseUnavailableException e)
        {
            world.Log.Error(e.Details);
            int current = SettingKeys.Translation.Read(world.Settings);
            var still = BibleAccessAPI.DatabaseNameFor(current) == e.Database ? "" : $" You are still reading the {BibleAccessAPI.TranslationNameFor(current)}.";
            panel?.ShowNotice(e.Message + still);
            return false;
        }
    }
}
