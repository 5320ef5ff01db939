using Engine.Serialization;
using Profile;

namespace Game.Tests.data;

/// <summary>Damaged save files of every kind: each one is read as a record or refused with the format's own error.</summary>
public sealed class SaveFileMutationTests
{
    [Fact]
    public void Thousands_of_damaged_save_files_end_in_a_record_or_a_format_error_only()
    {
        byte[] good = PlayerDataFile.ToBytes(ProfileFixtures.Distinct());
        var random = new Random(18_2026);
        int refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            byte[] damaged = Mutate(good, random);
            try
            {
                PlayerDataFile.Read(new MemoryStream(damaged));
            }
            catch (NrbfFormatException)
            {
                refused++;
            }
        }

        // Most damage is caught; some lands in a value and reads as another value, which is fine.
        Assert.InRange(refused, 1000, 4000);
    }

    private static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        for (int edits = random.Next(1, 4); edits > 0; edits--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // A length or count made huge.
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++)
                    {
                        bytes[at + k] = k == 3 ? (byte)0x7F : (byte)0xFF;
                    }

                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }

            if (bytes.Count == 0)
            {
                break;
            }
        }

        return bytes.ToArray();
    }
}
