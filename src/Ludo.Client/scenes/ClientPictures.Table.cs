/*
 * Appends the table's picture paths and the trophy, the last hook All runs.
 */
namespace Ludo.Client;

public static partial class ClientPictures
{
    static partial void AddTablePictures(List<string> paths)
    {
        paths.AddRange(TablePictures.All());
        paths.Add("LeaderBoard/Trophy");
    }
}
