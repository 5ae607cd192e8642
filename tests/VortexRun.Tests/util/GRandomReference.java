// Prints the reference values used by GRandomTests.cs, from java.util.Random, an independent
// implementation of the same 48-bit generator (same scramble, multiplier, increment and draws).
// Run: java GRandomReference.java   (JDK 11 or later)
import java.util.Random;

public class GRandomReference {
    static final long[] SEEDS = { 0L, 1L, 42L, -1L, 123456789012345L, Long.MIN_VALUE, Long.MAX_VALUE };
    static final int[] BOUNDS = { 1, 2, 10, 16, 1000, 1 << 30, (1 << 30) + 1, Integer.MAX_VALUE };

    static String seed(long s) {
        if (s == Long.MIN_VALUE) return "long.MinValue";
        if (s == Long.MAX_VALUE) return "long.MaxValue";
        return s + "L";
    }

    public static void main(String[] args) {
        System.out.println("// nextInt(): five draws");
        for (long s : SEEDS) {
            Random r = new Random(s);
            StringBuilder b = new StringBuilder();
            for (int i = 0; i < 5; i++) b.append(i == 0 ? "" : ", ").append(r.nextInt());
            System.out.println("[InlineData(" + seed(s) + ", new[] { " + b + " })]");
        }
        System.out.println("// nextInt(n): six draws");
        for (long s : new long[] { 42L, -1L, 123456789012345L }) {
            for (int n : BOUNDS) {
                Random r = new Random(s);
                StringBuilder b = new StringBuilder();
                for (int i = 0; i < 6; i++) b.append(i == 0 ? "" : ", ").append(r.nextInt(n));
                System.out.println("[InlineData(" + seed(s) + ", " + n + ", new[] { " + b + " })]");
            }
        }
        System.out.println("// nextFloat(), nextDouble(), nextBoolean() x8, nextBytes(7) from fresh generators");
        for (long s : SEEDS) {
            Random f = new Random(s), d = new Random(s), z = new Random(s), y = new Random(s);
            StringBuilder b = new StringBuilder();
            for (int i = 0; i < 8; i++) b.append(z.nextBoolean() ? '1' : '0');
            byte[] bytes = new byte[7];
            y.nextBytes(bytes);
            StringBuilder h = new StringBuilder();
            for (byte x : bytes) h.append(String.format("%02X", x & 0xFF));
            System.out.println("[InlineData(" + seed(s) + ", " + f.nextFloat() + "f, " + f.nextFloat() + "f, "
                + d.nextDouble() + ", " + d.nextDouble() + ", \"" + b + "\", \"" + h + "\")]");
        }
        System.out.println("// one generator, mixed calls");
        Random m = new Random(20240601L);
        StringBuilder b = new StringBuilder();
        for (int i = 0; i < 4; i++) {
            b.append(m.nextInt()).append(' ').append(m.nextInt(7)).append(' ').append(m.nextBoolean())
             .append(' ').append(m.nextFloat()).append(' ').append(m.nextDouble()).append(' ');
            byte[] bytes = new byte[3];
            m.nextBytes(bytes);
            for (byte x : bytes) b.append(String.format("%02X", x & 0xFF));
            b.append(' ').append(m.nextInt(1 << 20)).append(i < 3 ? " " : "");
        }
        System.out.println("\"" + b + "\"");
    }
}
