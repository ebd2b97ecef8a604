namespace KiteDuel.Game.Online;

/// <summary>The names the lobby gives rooms and computer opponents that stand in for real ones.</summary>
public static class OpponentNames
{
    /// <summary>Names of the rooms listed beside the real ones.</summary>
    public static readonly IReadOnlyList<string> roomNameRandomList =
    [
        "NeverDie", "FirePlay", "Anonymous", "Nuclear Dudes", "BlackDevil", "DeathBurner", "DeadSkull", "ClanVirus", "Sladers",
        "Legends", "Predator", "Sinners", "NewMoon", "AshBurn", "MadNess", "AntiStress", "BlackZone", "Furien", "Rangos", "Inferno",
        "RedDevil", "BrotherHood", "Biergarten", "GazMyas", "FRALLION",
    ];

    /// <summary>Fifty first names each, alternating male and female.</summary>
    public static readonly IReadOnlyList<string> playerNameRandomListIndia =
    [
        "Aarav", "Priya", "Vihaan", "Ananya", "Arjun", "Diya", "Rohan", "Kavya", "Aditya", "Isha", "Karan", "Neha", "Rahul", "Pooja",
        "Vikram", "Sneha", "Siddharth", "Riya", "Aryan", "Meera", "Kabir", "Tanvi", "Ishaan", "Shreya", "Dev", "Aditi", "Nikhil",
        "Nisha", "Varun", "Sakshi", "Harsh", "Anjali", "Yash", "Simran", "Manish", "Divya", "Amit", "Kiran", "Rajesh", "Swati",
        "Sameer", "Pallavi", "Gaurav", "Ritika", "Akash", "Lakshmi", "Suresh", "Jyoti", "Deepak", "Bhavna",
    ];

    public static readonly IReadOnlyList<string> playerNameRandomListPakistan =
    [
        "Ahmed", "Ayesha", "Ali", "Fatima", "Hassan", "Zainab", "Usman", "Maryam", "Bilal", "Hira", "Hamza", "Sana", "Imran", "Amna",
        "Faisal", "Iqra", "Zeeshan", "Mahnoor", "Kamran", "Nida", "Saad", "Rabia", "Asad", "Sadia", "Junaid", "Mehwish", "Tariq",
        "Saba", "Waqar", "Bushra", "Adnan", "Sidra", "Shahid", "Areeba", "Naveed", "Kiran", "Farhan", "Anum", "Danish", "Laiba",
        "Omer", "Zoya", "Rizwan", "Hina", "Salman", "Nimra", "Yasir", "Uzma", "Fahad", "Alina",
    ];

    /// <summary>The computer opponent always comes from the other country: its names and its country index (0 India, 1 Pakistan).</summary>
    public static (IReadOnlyList<string> Names, int Country) OpponentsOf(int countrySet) =>
        countrySet == 1 ? (playerNameRandomListPakistan, 1) : (playerNameRandomListIndia, 0);
}
