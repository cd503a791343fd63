/*
 * Builds random alphanumeric strings from one shared System.Random, locked for the whole fill
 * because that class is not thread-safe.
 */
namespace Tavrik.Utilities;

public static class RandomString
{
    const string chars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    static readonly System.Random rand = new();

    public static string Get(int length)
    {
        return string.Create(length, 0, static (span, _) =>
        {
            lock (rand)
                for (int i = 0; i < span.Length; i++) span[i] = chars[rand.Next(chars.Length)];
        });
    }
}
