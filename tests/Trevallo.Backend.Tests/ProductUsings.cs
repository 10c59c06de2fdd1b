// Tests reach every part of the product; the product itself names what it uses.
global using Trevallo.Contracts;
global using Trevallo.Kits.Backend;
