/*
 * Holds the wording of the account replies, as constants or as methods that fit in a number. Waits
 * are rounded up, so a player is not told to return too early. Units differ: Locked takes minutes,
 * while SlowDown and ResendWait take seconds.
 */
namespace Ludo.Server.Accounts;

/// <summary>Messages shown to players by the account requests.</summary>
public static class AccountTexts
{
    public const string SessionExpired = "Your session has expired. Please sign in again.";
    public const string SignedInElsewhere = "Your account has been logged in on another device.";
    public const string Blocked = "Your account has been blocked. Please contact support.";
    public const string InvalidMobile = "Please enter a valid 10-digit mobile number.";
    public const string InvalidName = "Please enter a name of 5 to 30 letters, digits or spaces.";
    public const string InvalidReferral = "This referral code is not valid.";
    public const string NotRegistered = "This number is not registered. Please sign up first.";
    public const string OtpSent = "OTP sent successfully.";
    public const string OtpAlreadySent = "An OTP was just sent to this number.";
    public const string OtpExpired = "This OTP has expired. Please request a new one.";
    public const string OtpMissing = "Please request an OTP first.";
    public const string OtpVerified = "OTP verified successfully.";
    public const string SendFailed = "We could not send the OTP. Please try again.";

    public static string WrongOtp(int triesLeft) =>
        triesLeft == 1 ? "Incorrect OTP. 1 attempt left." : $"Incorrect OTP. {triesLeft} attempts left.";

    /// <summary>
    /// Callers holding seconds must convert them first, rounding up.
    /// </summary>
    public static string Locked(int minutes) =>
        "Too many wrong OTP attempts. Please try again in " + Duration(minutes) + ".";

    public const string TooManyRequests = "Too many attempts from this device.";

    /// <summary>
    /// Up to 60 the wait is given in seconds, with zero or less shown as 1 second. Above that it
    /// becomes minutes: 61 gives (61 + 59) / 60 = 2 minutes.
    /// </summary>
    public static string SlowDown(int seconds) =>
        seconds <= 60
            ? $"{TooManyRequests} Please wait {Math.Max(1, seconds)} second{(seconds <= 1 ? "" : "s")} and try again."
            : $"{TooManyRequests} Please wait {Duration((seconds + 59) / 60)} and try again.";

    /// <summary>
    /// Switches to hours at 120 minutes and rounds up: 119 stays "119 minutes", 120 gives "2 hours"
    /// and 121 gives "3 hours". The plural always fits, since hours start at 2.
    /// </summary>
    private static string Duration(int minutes) =>
        minutes <= 1 ? "1 minute"
        : minutes < 120 ? $"{minutes} minutes"
        : $"{(minutes + 59) / 60} hours";

    public static string ResendWait(int seconds) =>
        seconds <= 1
            ? "Please wait 1 second before requesting a new OTP."
            : $"Please wait {seconds} seconds before requesting a new OTP.";
}
