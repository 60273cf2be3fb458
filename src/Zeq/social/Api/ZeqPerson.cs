using System.Globalization;

namespace Zeq.Quarn.Api;

/// <summary>A person of the older API; converts from and to the social API's <see cref="Person"/>.</summary>
public class ZeqPerson
{
    public string? Id { get; set; }
    public string? Nickname { get; set; }
    public string? DisplayName { get; set; }
    public string? AboutMe { get; set; }
    /// <summary>The birthday in the invariant round-trip form, which <see cref="Compat"/> parses back unchanged.</summary>
    public string? Birthday { get; set; }
    public List<ZeqAddress>? Addresses { get; set; }
    public string? ProfileUrl { get; set; }
    public string? ThumbnailUrl { get; set; }
    public string? ThumbnailUrlSmall { get; set; }
    public string? ThumbnailUrlLarge { get; set; }
    public string? ThumbnailUrlHuge { get; set; }
    public string? Gender { get; set; }
    public string? Age { get; set; }
    public string? BloodType { get; set; }
    public bool HasApp { get; set; }
    public string? UserType { get; set; }

    public static implicit operator ZeqPerson(Person person) => new()
    {
        Id = person.id,
        Nickname = person.nickname,
        DisplayName = person.displayName,
        AboutMe = person.aboutMe,
        Birthday = person.birthday?.ToString("o", CultureInfo.InvariantCulture),
        Addresses = person.addresses != null ? [person.addresses] : [],
        ProfileUrl = person.profileUrl,
        ThumbnailUrl = person.thumbnailUrl,
        ThumbnailUrlSmall = person.thumbnailUrlSmall,
        ThumbnailUrlLarge = person.thumbnailUrlLarge,
        ThumbnailUrlHuge = person.thumbnailUrlHuge,
        Gender = person.gender,
        Age = person.age,
        BloodType = person.bloodType,
        HasApp = person.hasApp == true,
        UserType = person.userType,
    };

    /// <summary>The social API's record; a birthday text that does not parse raises the parser's format error.</summary>
    public Person Compat() => new()
    {
        id = Id!,
        nickname = Nickname!,
        displayName = DisplayName!,
        aboutMe = AboutMe!,
        birthday = Birthday == null ? null : DateTime.Parse(Birthday, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        addresses = Addresses is { Count: > 0 } ? Addresses[0].Compat() : null!,
        profileUrl = ProfileUrl!,
        thumbnailUrl = ThumbnailUrl!,
        thumbnailUrlSmall = ThumbnailUrlSmall!,
        thumbnailUrlLarge = ThumbnailUrlLarge!,
        thumbnailUrlHuge = ThumbnailUrlHuge!,
        gender = Gender!,
        age = Age!,
        bloodType = BloodType!,
        hasApp = HasApp,
        userType = UserType!,
    };
}

public class ZeqAddress
{
    public ZeqAddress() { }
    public ZeqAddress(string? formatted) => Formatted = formatted;

    public string? Formatted { get; set; }

    public static implicit operator ZeqAddress(Address address) => new(address.formatted);

    public Address Compat() => new() { formatted = Formatted! };
}
