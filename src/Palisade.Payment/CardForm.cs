using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Palisade.Engine;

namespace Palisade.Payment;

/// <summary>Modes of a notice input field, values as declared by the form toolkit.</summary>
public enum NIFType
{
    Null = 0,
    Email = 1,
    CardNumber = 2,
    CreditDate = 3,
    EnName = 4,
    CVC = 5,
    Cash = 6,
    CashNoMark = 7,
    MMDDYYYY = 8,
    Numbers = 9,
    InviteCode = 10,
    PhoneNumber = 11,
    Password = 12,
    ZipCode = 13,
    ZipCodeUS = 14,
    CountryCode = 15,
    State = 16,
    City = 17,
}

public static class CreditCard
{
    /// <summary>The Luhn checksum; an empty text counts as valid (the card check never passes so few digits).</summary>
    public static bool IsLuhnValid(string digits)
    {
        var sum = 0;
        var doubled = false;
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            var c = digits[i];
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
            var d = c - '0';
            if (doubled)
            {
                d *= 2;
                if (d > 9)
                {
                    d -= 9;
                }
            }
            sum += d;
            doubled = !doubled;
        }
        return sum % 10 == 0;
    }
}

/// <summary>The character filters, live formatting and checks of the card form's fields, free of any scene.</summary>
public static partial class CardFormRules
{
    public const string MsgCardNumber = "Please enter the correct credit card number";
    public const string MsgDate = "Please enter the correct credit card date";
    public const string MsgYear = "Please enter the correct year";
    public const string MsgYearDigits = "Please enter 2 or 4 digit year";
    public const string MsgCvc = "Please enter the correct credit card CVC";
    public const string MsgFirstName = "Please enter the correct First Name";
    public const string MsgLastName = "Please enter the correct Last Name";
    public const string MsgEmail = "Email format is not correct";

    /// <summary>The character to insert for a typed one, or '\0' to refuse it.</summary>
    public static char Filter(NIFType mode, char c) => mode switch
    {
        NIFType.Email => char.IsAsciiLetterUpper(c) ? char.ToLowerInvariant(c)
            : char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '@' or '_' ? c : '\0',
        NIFType.CardNumber => char.IsAsciiDigit(c) || c == ' ' ? c : '\0',
        NIFType.CreditDate => char.IsAsciiDigit(c) || c == '/' ? c : '\0',
        NIFType.EnName => char.IsAsciiLetter(c) ? c : '\0',
        NIFType.CVC => char.IsAsciiDigit(c) ? c : '\0',
        _ => c,
    };

    /// <summary>Digits in groups of four, each complete group followed by a space.</summary>
    public static string GroupCardNumber(string text)
    {
        var digits = text.Replace(" ", "", StringComparison.Ordinal);
        var sb = new StringBuilder(digits.Length + digits.Length / 4);
        for (var i = 0; i < digits.Length; i++)
        {
            sb.Append(digits[i]);
            if (i % 4 == 3)
            {
                sb.Append(' ');
            }
        }
        return sb.ToString();
    }

    /// <summary>The expiry text after an edit that left <paramref name="text"/>, given the length before it.</summary>
    public static string FormatDate(string text, int lastLength)
    {
        switch (text.Length)
        {
            case 1:
                if (text == "/")
                {
                    return "";
                }
                return text[0] is >= '2' and <= '9' ? "0" + text + "/" : text;
            case 2:
                if (text[1] == '/')
                {
                    return text[0] == '0' ? "0" : "0" + text;
                }
                if (lastLength == 1)
                {
                    return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var month) && month > 12
                        ? text[..1]
                        : month == 0 ? text[..1] : text + "/";
                }
                return text;
            case 3:
                return text[2] != '/' ? text[..2] + "/" + text[2..] : text;
            default:
                return text;
        }
    }

    public static string? CheckCardNumber(string text)
    {
        var digits = text.Replace(" ", "", StringComparison.Ordinal);
        return digits.Length > 13 && CreditCard.IsLuhnValid(digits) ? null : MsgCardNumber;
    }

    /// <summary>The expiry check; <paramref name="currentYear"/> is the calendar year now.</summary>
    public static string? CheckDate(string text, int currentYear)
    {
        if (text.Length < 4 || !text.Contains('/', StringComparison.Ordinal))
        {
            return MsgDate;
        }
        if (text.Length is not (5 or 7))
        {
            return MsgYearDigits;
        }
        var parts = text.Split('/');
        // A month of 00 is no month; the formatting lets it through only when pasted or typed around.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var month) || month is < 1 or > 12)
        {
            return MsgDate;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var year))
        {
            return MsgYear;
        }
        if (year < 100)
        {
            year += 2000;
        }
        return year >= currentYear && year < 2100 ? null : MsgYear;
    }

    public static string? CheckCvc(string text) => text.Length >= 3 ? null : MsgCvc;

    public static string? CheckName(string text, string message) => text.Length > 0 ? null : message;

    public static string? CheckEmail(string text) => EmailPattern().IsMatch(text.ToLowerInvariant()) ? null : MsgEmail;

    /// <summary>The year as sent: a two-digit year becomes four digits.</summary>
    public static (string Month, string Year) SplitDate(string text)
    {
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return (text, "");
        }
        var year = text[(slash + 1)..];
        return (text[..slash], text.Length == 5 ? "20" + year : year);
    }

    [GeneratedRegex(@"^([0-9A-Za-z\-_\.]+)@([0-9a-z]+\.[a-z]{2,3}(\.[a-z]{2})?)$")]
    private static partial Regex EmailPattern();
}

/// <summary>The notice beside a field: "W" (wrong mark), "R" (right mark) and the message "Text".</summary>
public sealed class NoticePanel
{
    private readonly GameObject root;
    private readonly GameObject? wrong;
    private readonly GameObject? right;
    private readonly UiLabel? text;

    public NoticePanel(GameObject root)
    {
        this.root = root;
        wrong = root.Transform.Find("W")?.GameObject;
        right = root.Transform.Find("R")?.GameObject;
        text = root.Transform.Find("Text")?.GameObject.GetComponent<UiLabel>();
    }

    public bool IsShown => root.ActiveSelf;

    public bool IsWrong => root.ActiveSelf && wrong is { ActiveSelf: true };

    public string Message => text?.Text ?? "";

    public void SetW(string message) => Set(true, message);

    public void SetR(string message) => Set(false, message);

    public void Clear() => root.SetActive(false);

    private void Set(bool isWrong, string message)
    {
        root.SetActive(true);
        wrong?.SetActive(isWrong);
        right?.SetActive(!isWrong);
        if (text is not null)
        {
            text.Text = message;
        }
    }
}

/// <summary>
/// A text field with a per-mode character filter, live formatting and a check that shows a right or wrong mark.
/// Its node holds "Title", "Notice" and the platform field.
/// </summary>
public sealed class NoticeInputField
{
    public readonly GameObject node;
    public readonly UiInput? inputField;
    public readonly NoticePanel? noticePanel;
    public readonly NIFType Mode;
    public int lastLength;
    public bool AlwaysCheckError;
    public bool InputClearNotice = true;

    public NoticeInputField(GameObject node, string? title, NIFType mode)
    {
        this.node = node;
        Mode = mode;
        if (!string.IsNullOrEmpty(title) && node.Transform.Find("Title")?.GameObject.GetComponent<UiLabel>() is { } label)
        {
            label.Text = title;
        }
        inputField = node.GetComponentInChildren<UiInput>(includeInactive: true);
        if (node.Transform.Find("Notice")?.GameObject is { } notice)
        {
            noticePanel = new NoticePanel(notice);
            noticePanel.Clear();
        }
        if (inputField is not null)
        {
            inputField.OnChange.Clear();
            inputField.OnChange.Add(OnValueChanged);
            // A slash typed after the one the formatting put in would only make the date unreadable.
            inputField.OnValidate = (text, _, c) => mode == NIFType.CreditDate && c == '/' && text.Contains('/', StringComparison.Ordinal)
                ? '\0'
                : CardFormRules.Filter(mode, c);
        }
    }

    public string Text
    {
        get => inputField?.Value ?? "";
        set
        {
            if (inputField is not null)
            {
                inputField.Value = value;
                lastLength = inputField.Value.Length;
            }
        }
    }

    private void OnValueChanged(string text)
    {
        if (InputClearNotice)
        {
            noticePanel?.Clear();
        }
        var field = inputField!;
        switch (Mode)
        {
            case NIFType.CardNumber when text.Length > lastLength:
                var fromEnd = text.Length - field.CaretPosition;
                var grouped = CardFormRules.GroupCardNumber(text);
                field.Value = grouped;
                field.CaretPosition = field.Value.Length - fromEnd;
                break;
            case NIFType.CreditDate:
                var formatted = CardFormRules.FormatDate(text, lastLength);
                if (formatted != text)
                {
                    field.Value = formatted;
                }
                field.CaretPosition = field.Value.Length;
                break;
        }
        lastLength = field.Value.Length;
    }

    /// <summary>Runs <paramref name="check"/> on the text: a message shows the wrong mark, none the right mark when asked.</summary>
    public bool Check(Func<string, string?> check, bool showR)
    {
        var problem = check(Text);
        if (problem is not null)
        {
            noticePanel?.SetW(problem);
            return false;
        }
        if (showR)
        {
            noticePanel?.SetR("");
        }
        return true;
    }
}
